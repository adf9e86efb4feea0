using Brambleton.Engine;
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Frame;

/// <summary>Every timer follows real time: over days of play, through a stall, a sleep, a changed system time and
/// time in the background. The clocks are the test world's; nothing here waits on the machine's.</summary>
public sealed class ClockTests
{
    private const int TomatoSeconds = 30;

    public static TheoryData<string> TimeLostToTheFrames => new() { "stall", "sleep", "clock set forward" };

    [Theory]
    [MemberData(nameof(TimeLostToTheFrames))]
    public void TwentySecondsWithoutFrames_InTheMiddleOfAFieldsTimer_RipenItOnTheNextFrame(string how)
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.Tap(world.Field(0));
        Assert.Equal(TomatoSeconds, world.Field(0).Fielddata!.FieldProcess!.Duration);
        world.RunSeconds(15);

        var twenty = TimeSpan.FromSeconds(20);
        switch (how)
        {
            case "stall":
                world.Clock.Advance(twenty); // the process stopped, the machine ran on
                break;
            case "sleep":
                world.Clock.Sleep(twenty); // the machine slept with the window in front
                break;
            default:
                world.Clock.MoveWallClock(twenty);
                break;
        }

        Assert.Equal(FieldData.CurrentMode.Planted, world.Mode(0));
        world.Frames(1);
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));

        // The clock caught up in full: a crop planted now takes its whole time by the wall clock.
        world.Tap(world.Field(1));
        Assert.Equal(world.Clock.UtcNow.AddSeconds(TomatoSeconds), world.Field(1).Fielddata!.FieldProcess!.EndTime);
    }

    [Fact]
    public void TheSystemClockSetBack_LengthensRunningTimersByAsMuch_AndWhatRipenedStaysRipe()
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.Ripen(0);
        world.Tap(world.Field(1));
        world.RunSeconds(10);
        float before = world.Field(1).Fielddata!.FieldProcess!.Remaining;
        var lines = new List<string>();
        Action<LogSeverity, string> onLog = (_, line) => lines.Add(line);
        Log.MessageLogged += onLog;

        world.Clock.MoveWallClock(TimeSpan.FromHours(-1));
        world.Frames(1);
        Log.MessageLogged -= onLog;

        Assert.Contains("The wall clock moved back by 3600 s against the monotonic clock; the timers follow it", lines);

        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));
        Assert.Equal(FieldData.CurrentMode.Planted, world.Mode(1));
        Assert.InRange(world.Field(1).Fielddata!.FieldProcess!.Remaining - before, 3600 - 0.1, 3600);
    }

    [Fact]
    public void AfterTheMachineSleptInTheBackground_TheResumeCountsTheTimeAway_TheTimerEndsOnTheNextTick()
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.Tap(world.Field(0));
        world.Pause();

        world.Resume(TimeSpan.FromHours(2));

        var process = world.Field(0).Fielddata!.FieldProcess!;
        Assert.Equal(-1f, process.Remaining);
        Assert.False(process.HasEnded);
        world.Frames(1);
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));
    }

    [Fact]
    public void SevenDaysOfPlayWithoutABreak_TimersAreExactToTheSecond_AndTheBackKeyStillWaitsItsTwoSeconds()
    {
        using var world = new TestWorld().Start(NoAutosave).PastTutorial();
        var start = world.Clock.UtcNow;

        // A week of minute-long frames brings the engine's game time to where a float stops moving by a sixtieth.
        world.Runner.FrameSeconds = 60f;
        world.Frames(7 * 24 * 60);
        world.Runner.FrameSeconds = 1f / 60f;
        world.Frames(1);
        Assert.True(Time.GameTime >= TimeSpan.FromDays(7).TotalSeconds);
        Assert.Equal(world.Clock.UtcNow, ProcessModule.GetNow());
        Assert.True(world.Clock.UtcNow - start >= TimeSpan.FromDays(7));

        world.Tap(world.Field(0));
        world.RunSeconds(TomatoSeconds - 0.5f);
        Assert.Equal(FieldData.CurrentMode.Planted, world.Mode(0));
        Assert.InRange(world.Field(0).Fielddata!.FieldProcess!.Remaining, 0.49f, 0.51f);
        world.RunSeconds(0.5f + (1f / 60f));
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));

        // A routine's wait still ends: the held back key opens the exit dialog, then closes it two seconds later.
        var exit = DialogContainer.Instance.Get<ExitDialog>()!;
        Input.SetKey(Key.Escape, true);
        world.Frames(2);
        Assert.True(exit.IsOpen);
        world.RunSeconds(1.5f);
        Assert.True(exit.IsOpen);
        world.RunSeconds(0.6f);
        Assert.False(exit.IsOpen);
        Input.SetKey(Key.Escape, false);
    }

    private static void NoAutosave() =>
        BuildSettings.Current = BuildSettings.Empty(new Dictionary<string, string> { [GameManager.AutosaveSecondsKey] = "1e9" }, _ => null);
}
