namespace Brambleton.Sim;

/// <summary>An enclosure bought, and when.</summary>
public sealed record UnlockEvent(int EnclosureId, string Name, int Day, int Session, double HoursSinceStart);
