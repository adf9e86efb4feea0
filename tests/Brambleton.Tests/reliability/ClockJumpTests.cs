using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// The machine's clock set far ahead or far back between two starts, and put right again: the farm loads both times,
/// no timer runs longer than its own duration, the queue stays at five, and nothing is thrown.
/// </summary>
public class ClockJumpTests
{
    [Theory]
    [InlineData("80 years ahead", 80)]
    [InlineData("50 years back", -50)]
    public void AFarmSurvivesTheClockJumpingAndComingBack(string jump, int years)
    {
        var stored = BadSavegameTests.Farm().ToJsonString();
        using var log = new LogCapture();
        var when = TestWorld.Epoch.AddYears(years);
        using var world = new TestWorld(start: when).Start(() => StoredSettings.SetString(Savegame.Key, stored));
        world.RunSeconds(30);
        Check(world, jump + ", first start");

        // The clock is put right: the savegame now holds times of the jumped clock.
        world.Quit();
        world.Clock.MoveWallClock(TestWorld.Epoch - world.Clock.UtcNow);
        world.Start();
        world.RunSeconds(30);
        Check(world, jump + ", clock put right");
        Assert.DoesNotContain(log.Lines, l => l.Severity == LogSeverity.Error);
    }

    private static void Check(TestWorld world, string context)
    {
        var player = world.Player;
        Assert.True(player.UserId == 4242, context);
        Assert.True(player.Gold >= 500, context);
        Assert.InRange(player.Customers.Count, 0, SavegameRepair.MaxCustomers);
        foreach (var (name, process) in Timers(player))
        {
            Assert.True(process.Remaining <= process.Duration + 1, $"{context}: {name} has {process.Remaining} s left of {process.Duration} s");
        }
    }

    private static IEnumerable<(string, Process)> Timers(PlayerData player)
    {
        foreach (var record in player.EnclosuresSavegame!.EnclosureDatas)
        {
            foreach (var (field, i) in record.Fields.Select((f, i) => (f, i)))
            {
                if (field.FieldProcess is { } p)
                {
                    yield return ($"enclosure {record.ConfigId} field {i}", p);
                }
            }

            foreach (var (animal, i) in record.Animals.Select((a, i) => (a, i)))
            {
                if (animal.AnimalProcess is { } p)
                {
                    yield return ($"enclosure {record.ConfigId} animal {i}", p);
                }
            }
        }

        if (player.CustomerProcess is { } customer)
        {
            yield return ("customer timer", customer);
        }
    }
}
