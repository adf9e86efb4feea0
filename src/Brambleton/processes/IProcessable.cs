/*
 * Lets an owner drive a timer by calling Tick, which in Process compares the clock with the end
 * time and raises EventEnded once it has passed.
 */
namespace Tolmar.Modules.Processes;

/// <summary>A real-time timer as the module sees it.</summary>
public interface IProcessable
{
    event ProcessEvent? EventStarted;

    event ProcessEvent? EventRefreshed;

    event ProcessEvent? EventPaused;

    event ProcessEvent? EventResumed;

    event ProcessEvent? EventAborted;

    event ProcessEvent? EventEnded;

    event ProcessTimeEvent? EventTimeReduced;

    int Identifier { get; }

    bool IsRunning { get; }

    bool IsPaused { get; }

    DateTime StartTime { get; }

    DateTime EndTime { get; }

    int Duration { get; }

    float Remaining { get; }

    float Normalized { get; }

    void Start();

    void Tick();

    void Pause();

    void Resume();

    /// <summary>
    /// Process throws a ProcessException when it is not running.
    /// </summary>
    void Abort();

    void ReduceTime(float seconds);
}
