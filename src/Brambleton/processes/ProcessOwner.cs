using Tolmar.Modules.Processes;
using EngineClock = Brambleton.Engine.Clock;

namespace Tolmar.Brambleton.Processes;

/// <summary>
/// The one way every owner starts and restores its timers, so an end seen by a tick and an end that passed
/// while the game was closed have the same consequences. The owner stores the process in its savegame member
/// and sets the kind's own data before calling in.
/// </summary>
public static class ProcessOwner
{
    /// <summary>Starts <paramref name="process"/> for <paramref name="duration"/> seconds in <paramref name="processor"/>.</summary>
    public static T StartNew<T>(Processor processor, T process, int duration, ProcessEvent onEnded)
        where T : Process
    {
        process.StartTime = EngineClock.UtcNow;
        process.Duration = duration;
        processor.AddProcess(process);
        process.Start();
        process.EventEnded -= onEnded;
        process.EventEnded += onEnded;
        return process;
    }

    /// <summary>
    /// Puts a stored timer back into <paramref name="processor"/>. One whose end passed while the game was closed is
    /// handed to <paramref name="onEnded"/> at once; a running one is subscribed and left to the ticks.
    /// Returns false when there was nothing to restore.
    /// </summary>
    public static bool Restore(Processor processor, Process? process, ProcessEvent onEnded)
    {
        if (process is null)
        {
            return false;
        }

        processor.AddProcess(process);
        process.StartResumed();
        if (process.HasEnded)
        {
            onEnded(process);
        }
        else
        {
            process.EventEnded -= onEnded;
            process.EventEnded += onEnded;
        }

        return true;
    }
}
