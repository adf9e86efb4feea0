namespace Brambleton.Sim;

/// <summary>An unlock of the first session and the session minute it came in.</summary>
public sealed record MinuteUnlock(string Name, double Minute);
