using System.Diagnostics;

namespace Brambleton.App;

/// <summary>Measures one frame's parts for the frame log; a struct on the stack, so measuring allocates nothing.</summary>
public struct FrameMeter
{
    private long _start;
    private long _lastMark;
    private long _allocatedAtStart;
    private int _collectionsAtStart;

    public void Begin()
    {
        _start = Stopwatch.GetTimestamp();
        _lastMark = _start;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _collectionsAtStart = GC.CollectionCount(0);
    }

    public readonly long StartTimestamp => _start;

    /// <summary>Milliseconds since the last mark (or the beginning).</summary>
    public double Mark()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_lastMark, now).TotalMilliseconds;
        _lastMark = now;
        return ms;
    }

    public readonly long AllocatedBytes => GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;

    public readonly int Collections => GC.CollectionCount(0) - _collectionsAtStart;
}
