namespace Brambleton.Engine;

/// <summary>A source of the current UTC time and of a monotonic reading beside it.</summary>
public interface IClock
{
    /// <summary>The wall clock. The player can set it, so it may jump either way.</summary>
    DateTime UtcNow { get; }

    /// <summary>Time since the source was made, from a monotonic source: it never goes back and does not follow
    /// changes of the system time. A machine that sleeps may not count the sleep in it.</summary>
    TimeSpan Elapsed { get; }
}
