/*
 * Checks how RealTime follows a hand-driven clock: elapsed time, reports of a moved wall clock,
 * and routine waits in game and real seconds. Each test moves the manual clock first and then runs
 * a frame, because readings and reports change only when a frame runs. The reports gather in one
 * list and the finished waits in another, which the tests compare at the end.
 */
using System.Collections;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class RealTimeTests : EngineTestBase
{
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc));
    private readonly List<TimeSpan> _moves = new();
    private readonly List<string> _log = new();

    public RealTimeTests()
    {
        Clock.Source = _clock;
        RealTime.WallClockMoved += _moves.Add;
        // This first frame takes the starting reading from the manual clock, so the tests measure
        // from zero.
        Runner.Frame();
    }

    public override void Dispose()
    {
        Clock.Source = new SystemClock();
        base.Dispose();
    }

    [Fact]
    public void TheReadingIsTakenOncePerFrame_AndCountsAStallInFull()
    {
        _clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(TimeSpan.Zero, RealTime.Elapsed);

        Runner.Frame();
        Assert.Equal(TimeSpan.FromSeconds(20), RealTime.Elapsed);
        // Two frames have run, the constructor's and this one, so the 20 second stall adds only
        // one sixtieth to game time.
        Assert.Equal(2.0 / 60, Time.GameTime, 6);
        Assert.Empty(_moves);
    }

    [Theory]
    [InlineData(new[] { 0.9 }, new double[0])]
    [InlineData(new[] { -0.9 }, new double[0])]
    [InlineData(new[] { 1.0 }, new[] { 1.0 })]
    [InlineData(new[] { -3600.0 }, new[] { -3600.0 })]
    [InlineData(new[] { 2592000.0 }, new[] { 2592000.0 })]
    // Slow drift: reported once it adds up to a second, then measured afresh from there.
    [InlineData(new[] { 0.4, 0.4, 0.4, 0.4, 0.4 }, new[] { 1.2 })]
    public void AWallClockThatPartsFromTheMonotonicReadingByASecond_IsReportedOnceAtTheNextFrame(double[] steps, double[] reported)
    {
        foreach (double s in steps)
        {
            _clock.MoveWallClock(TimeSpan.FromSeconds(s));
            Runner.Frame();
        }

        // One more frame without a step shows that a move is not reported twice. In the drift case
        // 0.4 three times gives 1.2, which is reported, and the remaining 0.8 stays below a
        // second.
        Runner.Frame();
        Assert.Equal(reported.Select(TimeSpan.FromSeconds), _moves);
    }

    [Fact]
    public void AResumeAlignsTheClocksWithoutAReport_AndANewClockSourceIsNoMove()
    {
        _clock.Sleep(TimeSpan.FromHours(2));
        GameLoop.SendApplicationPause(false);
        Runner.Frame();
        Assert.Empty(_moves);

        _clock.Advance(TimeSpan.FromSeconds(5));
        Runner.Frame();
        var reached = RealTime.Elapsed;
        Clock.Source = new ManualClock(new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Runner.Frame();
        Assert.Empty(_moves);
        // Elapsed time carries on from the value reached, although the new clock stands years
        // away.
        Assert.Equal(reached, RealTime.Elapsed);
    }

    [Fact]
    public void RoutineWaitsStillEnd_AfterAWeekOfGameTime()
    {
        // A float sum of the frames stops moving by a sixtieth of a second after about six days.
        Runner.FrameSeconds = 3600;
        // 168 hours are 604,800 seconds, where neighbouring floats lie 0.0625 apart, so adding
        // 1/60 would change nothing.
        for (int hour = 0; hour < 7 * 24; hour++)
        {
            _clock.Advance(TimeSpan.FromHours(1));
            Runner.Frame();
        }

        var host = new GameObject("H").AddComponent<Host>();
        host.StartCoroutine(Wait(new WaitForSeconds(2), "game seconds"));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(2), "real seconds"));
        Runner.FrameSeconds = 1f / 60;
        for (int frame = 0; frame < 130; frame++)
        {
            _clock.AdvanceSeconds(1.0 / 60);
            Runner.Frame();
            if (frame == 110)
            {
                // 111 frames are 1.85 seconds, too early for either wait; all 130 make about 2.17.
                Assert.Empty(_log);
            }
        }

        Assert.Equal(new[] { "game seconds", "real seconds" }, _log.Order());
    }

    private IEnumerator Wait(object wait, string what)
    {
        yield return wait;
        _log.Add(what);
    }

    private sealed class Host : Behaviour
    {
    }
}
