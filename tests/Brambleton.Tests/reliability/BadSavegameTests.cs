/*
 * Feeds damaged savegames to a starting game and checks what is left of the farm. Farm builds a
 * sound document, Damaged spoils it in the way its name says, and the main test stores the text
 * before the scene starts. Checks that hold for every repaired farm come first, then CheckRepair
 * looks at the values that the particular damage touched. The damage name links the test data,
 * Damaged and CheckRepair, so a new repaired case needs an entry in all three. Two further tests
 * cover a second repair and a sound savegame.
 */
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// Damaged savegames, each read by the real game at start. What the player gets: the farm with the bad values
/// repaired, or, when nothing can be read, a new game. Either way the document as it was stays beside the settings
/// and under its own key, and a log line says what happened.
/// </summary>
public class BadSavegameTests
{
    /// <summary>What a damaged document should leave: a new game, or the farm with repairs.</summary>
    public enum Outcome
    {
        /// <summary>
        /// The document is kept under the unreadable key, and the player starts with no gold and
        /// another UID.
        /// </summary>
        NewGame,
        /// <summary>
        /// The player keeps both ids, and the document from before the repair is kept under its own
        /// key.
        /// </summary>
        Repaired,
    }

    /// <summary>
    /// Times in the farm are offsets from the test world's epoch, so the timers do not depend on
    /// the machine's clock.
    /// </summary>
    private static readonly DateTime Now = TestWorld.Epoch;

    /// <summary>A small sound farm: two unlocked enclosures and a locked one, a planted field, an animal, two customers.</summary>
    internal static JsonObject Farm()
    {
        // The two ids are easy to recognise, which lets the checks tell a rescued farm from a new
        // game.
        var data = PlayerData.NewGame(4242, 1234567890123456);
        data.Gold = 500;
        data.LogoutTime = Now;
        data.TutorialStepOne = data.TutorialStepTwo = data.TutorialStepThree = data.TutorialStepFour = true;
        data.TutorialStepFive = data.TutorialStepSix = data.TutorialStepSeven = data.TutorialFinished = true;
        data.SumUnlockedEnclosures = 2;
        data.Achievements["Tomato"] = 3;
        data.Achievements["Egg"] = 1;
        // Each ConfigId equals its record's position. The stocks differ, 4 here and 2 for the
        // hens, so that swapped records are noticed.
        var field = new EnclosureData { ConfigId = 0, Unlocked = true, PossibleStock = 10, CurrentStock = 4, RequiredProductAmount = 1 };
        // Three empty fields come first, so the planted one sits at index 3, where the helper and
        // the checks look for it.
        for (int i = 0; i < 3; i++)
        {
            field.Fields.Add(new FieldData { FieldMode = FieldData.CurrentMode.Empty });
        }

        var growing = new FieldProcess { ProcessMode = FieldData.CurrentMode.Planted, Duration = 30 };
        // Ten of the 30 seconds are over, so 20 are left.
        growing.StartTime = Now.AddSeconds(-10);
        growing.EndTime = Now.AddSeconds(20);
        field.Fields.Add(new FieldData { FieldMode = FieldData.CurrentMode.Planted, FieldProcess = growing });
        var hens = new EnclosureData { ConfigId = 1, Unlocked = true, PossibleStock = 10, CurrentStock = 2, RequiredProductAmount = 1 };
        var laying = new AnimalProcess { ProcessMode = AnimalData.CurrentMode.Producing, Duration = 60 };
        // Five of the 60 seconds are over, so 55 are left.
        laying.StartTime = Now.AddSeconds(-5);
        laying.EndTime = Now.AddSeconds(55);
        hens.Animals.Add(new AnimalData { AnimalMode = AnimalData.CurrentMode.Producing, AnimalProcess = laying });
        var kitchen = new EnclosureData { ConfigId = 2, Unlocked = false, PossibleStock = 10, RequiredProductAmount = 1 };
        data.EnclosuresSavegame = new EnclosuresSavegame { EnclosureDatas = { field, hens, kitchen } };
        data.Customers.Add(new CustomerData { ProductId = 0, Amount = 1 });
        data.Customers.Add(new CustomerData { ProductId = 1, Amount = 1 });
        // Written by the game's own writer, so the document has the true savegame shape, then
        // parsed into a tree that can be edited.
        return JsonNode.Parse(Savegame.Write(data))!.AsObject();
    }

    /// <summary>
    /// Picks by position in the list, not by ConfigId, and returns the live node, so a change to it
    /// changes the document.
    /// </summary>
    private static JsonObject Record(JsonObject doc, int position) => doc["EnclosuresSavegame"]!["EnclosureDatas"]![position]!.AsObject();

    private static JsonArray Records(JsonObject doc) => doc["EnclosuresSavegame"]!["EnclosureDatas"]!.AsArray();

    /// <summary>
    /// Reaches the growing field at index 3, the one field that has a process.
    /// </summary>
    private static JsonObject FieldProcess(JsonObject doc) => Record(doc, 0)["Fields"]![3]!["FieldProcess"]!.AsObject();

    /// <summary>Each damaged document, how it is made from the sound farm.</summary>
    private static string Damaged(string name)
    {
        var doc = Farm();
        // Taken before any damage, for the cases that spoil the text itself; later edits to the
        // tree do not show in it.
        string whole = doc.ToJsonString();
        switch (name)
        {
            case "truncated":
                // Cutting off the last third leaves brackets open, so the text is no longer JSON.
                return whole[..(whole.Length * 2 / 3)];
            case "not json":
                return "Gold=500;Fields=4";
            case "json null":
                return "null";
            case "a list":
                // Valid JSON with a complete farm inside, but the root is a list and not an
                // object, which counts as unreadable.
                return "[" + whole + "]";
            case "blank":
                return "   ";
            case "gold as text":
                doc["Gold"] = "lots";
                break;
            case "fields not a list":
                // An object stands where a list belongs; the rest of the document stays sound and
                // has to survive.
                Record(doc, 0)["Fields"] = new JsonObject { ["a"] = 1 };
                break;
            case "stock as a flag":
                Record(doc, 1)["CurrentStock"] = true;
                break;
            case "a customer of the wrong shape":
                doc["Customers"]!.AsArray().Add("Bob");
                break;
            case "negative numbers":
                doc["Gold"] = -250;
                Record(doc, 0)["CurrentStock"] = -3;
                Record(doc, 1)["PossibleStock"] = -10;
                doc["CustomerCounter"] = -7;
                break;
            case "huge numbers":
                // Parsed from text to put the number in as written; 1e30 is far beyond any integer
                // type of 64 bits.
                doc["Gold"] = JsonNode.Parse("1e30");
                // Too large for a 32-bit integer, whereas the 2147483647 below is the largest that
                // fits, so both sides of that border are tried.
                Record(doc, 0)["CurrentStock"] = 99999999999;
                Record(doc, 1)["Animals"]![0]!["Products"] = 2147483647;
                break;
            case "a missing record":
                // Takes out the hens, so the kitchen moves up to position 1, and the next line
                // unlocks the kitchen, not the hens.
                Records(doc).RemoveAt(1);
                Record(doc, 1)["Unlocked"] = true;
                break;
            case "extra records":
                // Cloned because a JSON node can have only one parent; adding one that is still in
                // the tree would throw.
                var stranger = Record(doc, 2).DeepClone().AsObject();
                stranger["ConfigId"] = 40;
                var copy = Record(doc, 0).DeepClone().AsObject();
                // Gives the duplicate of record 0 its own stock, 9 against 4, so the check can
                // tell which of the two was kept.
                copy["CurrentStock"] = 9;
                Records(doc).Add(stranger);
                Records(doc).Add(copy);
                Records(doc).Add(null);
                break;
            case "records out of order":
                var records = Records(doc);
                // The clones have no parent and can go back into the list, now in the order 2, 0,
                // 1. Each keeps its ConfigId, which is what the right order can be found from.
                var all = records.Select(r => r!.DeepClone()).ToList();
                records.Clear();
                records.Add(all[2]);
                records.Add(all[0]);
                records.Add(all[1]);
                break;
            case "unparsable process times":
                // The document holds each time in two forms. All four values are spoilt, so
                // neither form can stand in for the other.
                FieldProcess(doc)["_startTimeStamp"] = "yesterday";
                FieldProcess(doc)["_endTimeStamp"] = "soon";
                FieldProcess(doc)["_startTime"] = "31/31/2026 99:00:00";
                FieldProcess(doc)["_endTime"] = "tomorrow";
                break;
            case "a timer ending in 2099":
                // Only the end moves; the start and the duration of 30 seconds stay, so the end
                // contradicts them.
                FieldProcess(doc)["_endTimeStamp"] = "2099-01-01T00:00:00Z";
                FieldProcess(doc)["_endTime"] = "01/01/2099 00:00:00";
                break;
            case "bad customers":
                var customers = doc["Customers"]!.AsArray();
                // An unknown product and a negative amount, followed by four sound customers. With
                // the farm's own two that makes eight entries, six of them well formed, to be held
                // against the customer limit.
                customers.Add(new JsonObject { ["ProductId"] = 99, ["Amount"] = 1 });
                customers.Add(new JsonObject { ["ProductId"] = 0, ["Amount"] = -4 });
                for (int i = 0; i < 4; i++)
                {
                    customers.Add(new JsonObject { ["ProductId"] = 1, ["Amount"] = 1 });
                }

                break;
            case "levels beyond their sheets":
                doc["UpgradeVideoincomeCurrentLevel"] = 999;
                Record(doc, 0)["UpgradeStock"] = 999;
                // Matches the false level, 10 places plus 999, so the stock limit does not give
                // the damage away.
                Record(doc, 0)["PossibleStock"] = 1009;
                Record(doc, 0)["UpgradeCustomerwish"] = 40;
                break;
            case "an unknown slot state":
                // Neither 9 nor -1 may be left as a state; the check asks for defined enum values.
                Record(doc, 0)["Fields"]![0]!["FieldMode"] = 9;
                Record(doc, 1)["Animals"]![0]!["AnimalMode"] = -1;
                break;
            case "an unpaired surrogate":
                // Once an empty farm at every start: the salvage itself threw on the escape.
                doc["Achievements"] = "SURROGATE";
                // The lone surrogate is put in as an escape after writing, because the JSON writer
                // would not write out such a character unchanged.
                return doc.ToJsonString().Replace("\"SURROGATE\"", "\"\\ud800\"", StringComparison.Ordinal);
            default:
                // A misspelt name fails here instead of testing an undamaged farm.
                throw new ArgumentException(name);
        }

        return doc.ToJsonString();
    }

    /// <summary>
    /// The first five cannot be read as a JSON object, so nothing can be saved from them. The
    /// others have a readable root with bad values inside, and the farm must survive.
    /// </summary>
    [Theory]
    [InlineData("truncated", Outcome.NewGame)]
    [InlineData("not json", Outcome.NewGame)]
    [InlineData("json null", Outcome.NewGame)]
    [InlineData("a list", Outcome.NewGame)]
    [InlineData("blank", Outcome.NewGame)]
    [InlineData("gold as text", Outcome.Repaired)]
    [InlineData("fields not a list", Outcome.Repaired)]
    [InlineData("stock as a flag", Outcome.Repaired)]
    [InlineData("a customer of the wrong shape", Outcome.Repaired)]
    [InlineData("negative numbers", Outcome.Repaired)]
    [InlineData("huge numbers", Outcome.Repaired)]
    [InlineData("a missing record", Outcome.Repaired)]
    [InlineData("extra records", Outcome.Repaired)]
    [InlineData("records out of order", Outcome.Repaired)]
    [InlineData("unparsable process times", Outcome.Repaired)]
    [InlineData("a timer ending in 2099", Outcome.Repaired)]
    [InlineData("bad customers", Outcome.Repaired)]
    [InlineData("levels beyond their sheets", Outcome.Repaired)]
    [InlineData("an unknown slot state", Outcome.Repaired)]
    [InlineData("an unpaired surrogate", Outcome.Repaired)]
    public void ADamagedSavegameIsRepairedOrReplaced_NeverLost(string damage, Outcome outcome)
    {
        // The exact text is held on to, since the kept copies are compared with it character for
        // character.
        string stored = Damaged(damage);
        using var log = new LogCapture();
        // Must be stored before the scene starts, because the game reads its savegame during the
        // start.
        using var world = new TestWorld().Start(() => StoredSettings.SetString(Savegame.Key, stored));
        world.Frames(3);
        var player = world.Player;

        string keptKey = outcome == Outcome.NewGame ? GameManager.UnreadableKey : SavegameRepair.BeforeRepairKey;
        string keptFile = outcome == Outcome.NewGame ? "savegame-unreadable-*.json" : "savegame-before-repair-*.json";
        Assert.Equal(stored, StoredSettings.GetString(keptKey));
        // Assert.Single also proves that just one copy was put beside the settings.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(world.DataDir, keptFile))));
        if (outcome == Outcome.NewGame)
        {
            Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("cannot be read") && m.Contains(GameManager.UnreadableKey));
            Assert.Equal(0, player.Gold);
            Assert.NotEqual(1234567890123456, player.UID);
            return;
        }

        Assert.Contains(log.Messages(LogSeverity.Warning), m => m.StartsWith("Savegame repair: ", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogSeverity.Warning), m => m.Contains("kept in") && m.Contains(SavegameRepair.BeforeRepairKey));
        Assert.DoesNotContain(log.Messages(LogSeverity.Error), m => m.Contains("cannot be read"));
        Assert.Equal(1234567890123456, player.UID);
        Assert.Equal(4242, player.UserId);

        // Whatever was repaired, the enclosure list is what the enclosure code relies on.
        var records = player.EnclosuresSavegame!.EnclosureDatas;
        // Every record's ConfigId must equal its index, so the list has no gaps, duplicates or
        // strangers and is in order.
        Assert.Equal(Enumerable.Range(0, records.Count), records.Select(r => r.ConfigId));
        Assert.All(records, r => Assert.InRange(r.CurrentStock, 0, SavegameRepair.MaxCount));
        Assert.InRange(player.Gold, 0, SavegameRepair.MaxGold);
        Assert.InRange(player.Customers.Count, 0, SavegameRepair.MaxCustomers);
        Assert.All(player.Customers, c => Assert.InRange(c.ProductId, 0, 21));
        Assert.All(player.Customers, c => Assert.True(c.Amount >= 1));
        // The name picks the checks that fit this damage only.
        CheckRepair(damage, world);

        // The repaired farm is what the next save writes.
        world.Restart();
        Assert.False(string.IsNullOrEmpty(world.StoredSavegame));
        Assert.True(Savegame.TryRead(world.StoredSavegame, out var again, out _));
        // The player was taken before the restart, so this compares the repaired gold with what
        // was written to the store.
        Assert.Equal(player.Gold, again!.Gold);
    }

    /// <summary>
    /// Looks at the damaged value and, in many cases, at a sound one beside it, to show that the
    /// repair did not cost more than it had to.
    /// </summary>
    private static void CheckRepair(string damage, TestWorld world)
    {
        var player = world.Player;
        var records = player.EnclosuresSavegame!.EnclosureDatas;
        switch (damage)
        {
            case "gold as text":
                // Text gives no number to keep, so gold falls to 0, while the stock of 4 stays as
                // it was.
                Assert.Equal(0, player.Gold);
                Assert.Equal(4, records[0].CurrentStock);
                break;
            case "fields not a list":
                Assert.Equal(500, player.Gold);
                Assert.Single(records[1].Animals);
                break;
            case "stock as a flag":
                // The flag is not taken as 1: the stock becomes 0, and the neighbouring record
                // keeps its 4.
                Assert.Equal(0, records[1].CurrentStock);
                Assert.Equal(4, records[0].CurrentStock);
                break;
            case "a customer of the wrong shape":
                Assert.Equal(500, player.Gold);
                Assert.DoesNotContain(player.Customers, c => c is null);
                break;
            case "negative numbers":
                Assert.Equal(0, player.Gold);
                Assert.Equal(0, records[0].CurrentStock);
                // A negative limit returns to the starting 10 places and not to 0, which would
                // leave no room for stock.
                Assert.Equal(10, records[1].PossibleStock);
                Assert.True(player.CustomerCounter >= 1);
                break;
            case "huge numbers":
                // Numbers that are too large are cut to the upper limit and not reset to 0 as
                // unreadable ones are.
                Assert.Equal(SavegameRepair.MaxGold, player.Gold);
                Assert.Equal(SavegameRepair.MaxCount, records[0].CurrentStock);
                Assert.True(records[1].Animals[0].Products <= SavegameRepair.MaxCount);
                break;
            case "a missing record":
                Assert.True(records.Count >= 3);
                // The hens' record was removed from the document, so this one had to be put back,
                // and it is expected to be unlocked like the kitchen after it.
                Assert.True(records[1].Unlocked);
                Assert.True(records[2].Unlocked);
                break;
            case "extra records":
                Assert.DoesNotContain(records, r => r.ConfigId == 40);
                // The first record with a ConfigId wins: the stock is 4, not the 9 of the
                // duplicate.
                Assert.Equal(4, records[0].CurrentStock);
                break;
            case "records out of order":
                // Stocks of 4 and 2 and the locked kitchen show that whole records were moved
                // back, not just their ids renumbered.
                Assert.Equal(4, records[0].CurrentStock);
                Assert.Equal(2, records[1].CurrentStock);
                Assert.False(records[2].Unlocked);
                break;
            case "unparsable process times":
                // Times that cannot be read count as long past: the crop is ready rather than lost.
                Assert.Equal(500, player.Gold);
                Assert.Equal(FieldData.CurrentMode.Finished, records[0].Fields[3].FieldMode);
                break;
            case "a timer ending in 2099":
                var process = records[0].Fields[3].FieldProcess!;
                Assert.Equal(FieldData.CurrentMode.Planted, records[0].Fields[3].FieldMode);
                // The wait is brought back to at most the crop's 30 seconds, so the 31 seconds
                // below are enough to finish it.
                Assert.InRange(process.Remaining, 1, 30);
                world.AdvanceSeconds(31);
                Assert.Equal(FieldData.CurrentMode.Finished, records[0].Fields[3].FieldMode);
                break;
            case "bad customers":
                Assert.DoesNotContain(player.Customers, c => c.ProductId == 99);
                break;
            case "levels beyond their sheets":
                // Levels come down to the last one their sheets offer: 999 to 10 and to 15, and 40
                // to 5.
                Assert.Equal(10, player.UpgradeVideoincomeCurrentLevel);
                Assert.Equal(15, records[0].UpgradeStock);
                Assert.Equal(5, records[0].UpgradeCustomerwish);
                // The amount follows the repaired level: 1 at the start plus 5 levels gives 6.
                Assert.Equal(6, records[0].RequiredProductAmount);
                break;
            case "an unknown slot state":
                Assert.True(Enum.IsDefined(records[0].Fields[0].FieldMode));
                Assert.True(Enum.IsDefined(records[1].Animals[0].AnimalMode));
                break;
            case "an unpaired surrogate":
                Assert.Equal(500, player.Gold);
                // The spoilt achievements are given up, but the tomato counter exists again at 0,
                // and the gold is untouched.
                Assert.Equal(0, player.Achievements["Tomato"]);
                break;
        }
    }

    /// <summary>A later repair keeps its own copy: the one an earlier start kept is never overwritten.</summary>
    [Fact]
    public void ARepairNeverOverwritesTheCopyOfAnEarlierRepair()
    {
        // Two different damages, so that the two kept copies can be told apart.
        string first = Damaged("negative numbers");
        string second = Damaged("huge numbers");
        using var world = new TestWorld().Start(() => StoredSettings.SetString(Savegame.Key, first));
        Assert.Equal(first, StoredSettings.GetString(SavegameRepair.BeforeRepairKey));

        // Swaps in the second document before the new scene reads it, so the same data folder sees
        // a second repair.
        world.Restart(beforeScene: () => StoredSettings.SetString(Savegame.Key, second));
        Assert.Equal(first, StoredSettings.GetString(SavegameRepair.BeforeRepairKey));
        // The first key is taken, so the second copy goes under the same key with .2 at the end.
        Assert.Equal(second, StoredSettings.GetString(SavegameRepair.BeforeRepairKey + ".2"));
        var files = Directory.GetFiles(world.DataDir, "savegame-before-repair-*.json").Select(File.ReadAllText).ToList();
        // There are two files as well, one for each repair; their order is not relied on.
        Assert.Equal(2, files.Count);
        Assert.Contains(first, files);
        Assert.Contains(second, files);
    }

    [Fact]
    public void ASoundSavegameIsLoadedUntouched_AndNothingIsKeptAside()
    {
        string stored = Farm().ToJsonString();
        using var log = new LogCapture();
        using var world = new TestWorld().Start(() => StoredSettings.SetString(Savegame.Key, stored));
        // Runs the repair once more on the loaded farm; an empty result means it found nothing to
        // change.
        Assert.Empty(SavegameRepair.Run(world.Player, world.Config));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Savegame repair", StringComparison.Ordinal));
        Assert.False(StoredSettings.HasKey(SavegameRepair.BeforeRepairKey));
        // The pattern is wide enough to catch both kinds of kept file, unreadable and before
        // repair.
        Assert.Empty(Directory.GetFiles(world.DataDir, "savegame-*.json"));
        Assert.Equal(500, world.Player.Gold);
        Assert.Equal(4, world.Player.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock);
    }
}
