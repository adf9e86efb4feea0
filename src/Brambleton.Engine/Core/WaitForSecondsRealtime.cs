namespace Brambleton.Engine;

/// <summary>Yield to resume after this many real seconds (<see cref="RealTime"/>): a stall counts.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
