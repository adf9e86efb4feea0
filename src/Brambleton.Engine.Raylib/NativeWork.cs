using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// Two worker threads for the native side's heavy work (decoding pictures, reading font atlases, their mipmaps),
/// and a way to hand the memory they freed back to the system. Few threads on purpose: the C allocator keeps an
/// arena of its own for every thread that allocates, and each held what its largest pictures had needed.
/// </summary>
public static class NativeWork
{
    private const int Workers = 2;

    private static readonly BlockingCollection<Action> Queue = new();
    private static int _started;

    /// <summary>Runs <paramref name="work"/> on one of the workers.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        StartWorkers();

        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Queues work that handles its own failures and makes no task: a job kept for reuse.</summary>
    internal static void Post(Action work)
    {
        StartWorkers();
        Queue.Add(work);
    }

    private static void StartWorkers()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            for (int i = 0; i < Workers; i++)
            {
                new Thread(Serve) { IsBackground = true, Name = "Native work " + (i + 1) }.Start();
            }
        }
    }

    /// <summary>A worker's picture was let go (uploaded or dropped): its memory is free in that worker's arena.</summary>
    public static void NoteFreed() => Volatile.Write(ref _freed, true);

    /// <summary>Once the workers are idle after pictures were let go, gives the free memory of the C allocator's
    /// arenas back to the system; glibc only, nothing elsewhere.</summary>
    public static void TrimFreedMemory()
    {
        if (!Volatile.Read(ref _freed) || !OperatingSystem.IsLinux() || _trimUnavailable)
        {
            return;
        }

        _freed = false;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl): it returns memory in its own way.
            _trimUnavailable = true;
        }
    }

    /// <summary>Blocks of 1 MB and more (large decoded pictures, font atlases) get a mapping of their own and go
    /// back to the system when freed, and an arena keeps no more than 128 KB free at its end. glibc otherwise raises
    /// both limits to the largest block freed so far (twice that for the free end): the full farm's window held 7 MB
    /// more. A lower limit cost the start-up more: 128 KB made the full farm's start about 30 ms slower, 1 MB about
    /// 5 to 10 ms. Call it first thing.</summary>
    public static void ReturnLargeBlocksWhenFreed() => SetAllocatorOption(MmapThreshold, 1024 * 1024);

    /// <summary>Once the boot is over: the arenas may keep up to 32 MB free at their end. The software renderer
    /// allocates and frees a few megabytes every frame; handed back and asked for again each time, that doubled a
    /// frame's work on the main thread (2.6 to 4.9 ms). The boot's memory is gone by then, and what is freed later
    /// is handed back by <see cref="TrimFreedMemory"/>.</summary>
    public static void KeepFrameMemory() => SetAllocatorOption(TrimThreshold, 32 * 1024 * 1024);

    /// <summary>glibc's <c>mallopt</c>; nothing elsewhere.</summary>
    private static void SetAllocatorOption(int option, int value)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(option, value);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    private static bool _trimUnavailable;
    private static bool _freed;

    private static void Serve()
    {
        foreach (var work in Queue.GetConsumingEnumerable())
        {
            work();
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    /// <summary>glibc's M_MMAP_THRESHOLD; setting it also stops the limits' growth.</summary>
    private const int MmapThreshold = -3;

    /// <summary>glibc's M_TRIM_THRESHOLD.</summary>
    private const int TrimThreshold = -1;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
