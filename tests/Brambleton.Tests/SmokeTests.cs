/*
 * Checks that a manual clock started at midnight reads exactly 00:00:05 after advancing 5 seconds.
 */
namespace Brambleton.Tests;

public class SmokeTests
{
    [Fact]
    public void ClockAdvances()
    {
        var clock = new Brambleton.Engine.ManualClock(new DateTime(2026, 1, 1));
        clock.AdvanceSeconds(5);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 5), clock.UtcNow);
    }
}
