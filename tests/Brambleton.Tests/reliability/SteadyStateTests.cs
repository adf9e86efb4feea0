/*
 * Checks the timer texts at chosen seconds, that repeated requests return the same string objects,
 * and that a destroyed behaviour drops out of the game loop's count and messages. The last check
 * drives a headless runner with two listeners, one destroyed and one kept for comparison.
 */
using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Reliability;

/// <summary>What the frame benchmarks rely on to allocate nothing: timer texts made once, a destroyed behaviour
/// leaving its place in the engine's lists without a search.</summary>
public class SteadyStateTests
{
    /// <summary>
    /// 3725 seconds are 62 minutes 5 seconds, or 1 hour 2 minutes 5 seconds, so the within-hour
    /// form drops the hour and reads 02:05. The last row lies one second past the kept range and
    /// must still be formatted.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00:00:00", "00:00", "")]
    [InlineData(61, "01:01", "00:01:01", "01:01", "02m")]
    [InlineData(3725, "62:05", "01:02:05", "02:05", "01h")]
    [InlineData(21599, "359:59", "05:59:59", "59:59", "06h")]
    [InlineData(-5, "00:00", "00:00:00", "00:-05", "")]
    [InlineData(TimerTexts.MaxKeptSeconds + 1, "1440:01", "24:00:01", "00:01", "24h")]
    public void TimerTextsReadAsBefore(int seconds, string total, string hours, string withinHour, string shortForm)
    {
        Assert.Equal(total, TimerTexts.MinutesAndSeconds(seconds));
        Assert.Equal(hours, TimerTexts.HoursMinutesSeconds(seconds));
        Assert.Equal(withinHour, TimerTexts.MinutesWithinHour(seconds));
        Assert.Equal(shortForm, TimerTexts.ShortTime(seconds));
    }

    [Fact]
    public void ACountdownShowsTheSameTextsWithoutMakingNewOnes()
    {
        var first = Enumerable.Range(0, 600).Reverse().Select(TimerTexts.MinutesAndSeconds).ToList();
        var again = Enumerable.Range(0, 600).Reverse().Select(TimerTexts.MinutesAndSeconds).ToList();
        // Compares references, not characters: an equal text built anew on the second countdown
        // from 599 to 0 would fail.
        Assert.All(first.Zip(again), pair => Assert.Same(pair.First, pair.Second));
    }

    [Fact]
    public void ADestroyedBehaviourIsNoLongerCounted_OrToldOfPauseAndQuit()
    {
        // The loop's state is static, so the engine is reset before and after to keep behaviours
        // of other tests out of the count.
        HeadlessRunner.ResetEngine();
        var runner = new HeadlessRunner();
        var kept = new GameObject("Kept").AddComponent<Listener>();
        var gone = new GameObject("Gone").AddComponent<Listener>();
        runner.Frame();
        int before = GameLoop.BehaviourCount;
        EngineObject.Destroy(gone.GameObject);
        // A frame runs after Destroy, as one did before the first count, so both counts are taken
        // at the same point.
        runner.Frame();

        Assert.Equal(before - 1, GameLoop.BehaviourCount);
        GameLoop.SendApplicationPause(true);
        GameLoop.SendApplicationQuit();
        Assert.Equal(new[] { "pause", "quit" }, kept.Calls);
        Assert.Empty(gone.Calls);
        HeadlessRunner.ResetEngine();
    }

    /// <summary>
    /// Records the messages in order of arrival, which lets the test check that pause came before
    /// quit.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add("pause");

        protected override void OnApplicationQuit() => Calls.Add("quit");
    }
}
