using System.Collections;

namespace Brambleton.Engine;

/// <summary>Handle of a running routine; yield it to wait for the routine to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal Behaviour? Owner;
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitsEndOfFrame;

    public bool IsRunning { get; internal set; }
}
