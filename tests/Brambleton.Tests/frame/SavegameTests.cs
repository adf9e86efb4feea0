/*
 * Checks how a player's farm becomes savegame text and comes back, and how the reader copes with
 * missing, unknown or broken input. Trees from SavegameSamples go through Savegame.Write or
 * Savegame.Save and are held against the SavegameGolden texts; in the other direction, golden or
 * handwritten JSON goes through Read into a PlayerData. Timers come back idle, so tests that need
 * a running one call StartResumed themselves. Every test runs on its own process clock and on
 * in-memory settings, set up before it and torn down in Dispose.
 */
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.Processes;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Frame;

public sealed class SavegameTests : IDisposable
{
    /// <summary>
    /// The samples stamp their timers with the engine clock's time, so comparison with a fixed
    /// golden text works only while this clock is in place. As a field initializer it is created
    /// before the constructor body runs.
    /// </summary>
    private readonly ProcessClock _clock = new();

    public SavegameTests() => StoredSettings.UseInMemory();

    /// <summary>
    /// The settings store is static, so without the reset one test's savegame would still be there
    /// for the next.
    /// </summary>
    public void Dispose()
    {
        StoredSettings.Reset();
        _clock.Dispose();
    }

    /// <summary>
    /// Passes the reader's error text as the assertion message, so a failed read names its cause.
    /// The assertion also justifies the null-forgiving return, since a failed read leaves the data
    /// null.
    /// </summary>
    private static PlayerData Read(string json)
    {
        Assert.True(Savegame.TryRead(json, out PlayerData? data, out string error), error);
        return data!;
    }

    /// <summary>
    /// Compares parsed trees, so spacing and the order of keys within an object do not matter,
    /// while the order of array elements does.
    /// </summary>
    private static void AssertSameDocument(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), "documents differ:\n" + actual);

    [Fact]
    public void NewGame_SavedAtOnce_IsTheGoldenLine()
    {
        var data = SavegameSamples.NewGame();
        _clock.AdvanceWallClock(0);

        Savegame.Save(data);

        // Looks at the tree handed to Save, not at the stored text: its logout time must equal the
        // clock's current UTC time.
        Assert.Equal(_clock.Utc.UtcNow, data.LogoutTime);
        // An exact text comparison, unlike AssertSameDocument: here key order and spacing count
        // too.
        Assert.Equal(SavegameGolden.NewGame, StoredSettings.GetString(Savegame.Key));
    }

    [Fact]
    public void EveryKind_WritesTheGoldenDocument_AndReadsBackToIt()
    {
        // The writer is held against the golden text on its own before the round trip. A key that
        // writer and reader both dropped would otherwise go unnoticed.
        AssertSameDocument(SavegameGolden.EveryKind, Savegame.Write(SavegameSamples.EveryKind()));

        string again = Savegame.Write(Read(SavegameGolden.EveryKind));

        AssertSameDocument(SavegameGolden.EveryKind, again);
        Assert.DoesNotContain('\n', again);
    }

    [Fact]
    public void Saved_TheDocumentIsTheFarmAsItWasAtTheSave_ThoughTheTextIsMadeLater()
    {
        var data = SavegameSamples.EveryKind();
        Savegame.Save(data);
        // Written after Save, so it holds the logout time as saved, and before the edits below, so
        // it shows the farm at that moment.
        string atTheSave = Savegame.Write(data);

        // The farm plays on before the store makes the text (in the app, on its writer thread).
        data.Gold += 500;
        // The list, the enclosure and the dictionary are objects a shallow snapshot would share
        // with the live tree. Such a snapshot would keep the old Gold of 250 but show no
        // customers, a stock of 77 and a tomato count of 99.
        data.Customers.Clear();
        data.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 77;
        data.Achievements["Tomato"] = 99;

        Assert.Equal(atTheSave, StoredSettings.GetString(Savegame.Key));
        // A copied tree must write the same document as the golden one, which shows that the copy
        // drops nothing the writer puts out.
        AssertSameDocument(SavegameGolden.EveryKind, Savegame.Write(FullJsonSerializer.Copy(SavegameSamples.EveryKind())));
    }

    [Fact]
    public void EveryKind_ReadsEachTimerAsItsDeclaredKind_InTheCreatedState()
    {
        var data = Read(SavegameGolden.EveryKind);
        var field = data.EnclosuresSavegame!.EnclosureDatas[0];
        Process[] all =
        {
            data.RewardProcess!, data.CustomerProcess!, data.CustomerVideoProcess!, data.SuperCustomerSpawningProcess!,
            data.SuperCustomerServingProcess!, field.SpeedProcess!, field.AchievementProcess!, field.Fields[0].FieldProcess!,
            data.EnclosuresSavegame.EnclosureDatas[1].Animals[0].AnimalProcess!,
            data.EnclosuresSavegame.EnclosureDatas[2].Productions[0].ProductionProcess!,
        };

        // The samples had started nearly all of these timers before writing, yet reading restores
        // only their data: none counts as started or ended until its owner resumes it.
        Assert.All(all, p => Assert.False(p.HasStarted || p.HasEnded));
        Assert.Equal(CustomerProcess.ProcessType.Video, data.CustomerVideoProcess!.Type);
        Assert.Equal(FieldData.CurrentMode.Planted, field.Fields[0].FieldProcess!.ProcessMode);
        Assert.Equal(AnimalData.CurrentMode.Unboxing, data.EnclosuresSavegame.EnclosureDatas[1].Animals[0].AnimalMode);
        Assert.Equal(CustomerData.WishTypes.VideoWish, data.Customers[0].wishType);
        Assert.Equal(1800, field.AchievementProcess!.Duration);
        Assert.Equal(ProcessClock.T0, field.SpeedProcess!.StartTime);
        // Needs its own check because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Utc, field.SpeedProcess.StartTime.Kind);

        // Resuming brings the timer back to its stored state. It began at T0 with a duration of
        // 1800 seconds, which gives the end 30 minutes after T0.
        field.AchievementProcess.StartResumed();
        Assert.True(field.AchievementProcess.IsPaused); // the stored pause flag came back
        Assert.Equal(ProcessClock.T0.AddMinutes(30), field.AchievementProcess.EndTime);
    }

    /// <summary>
    /// Each row gives the timer's stored members and the start expected from them. The text form
    /// puts the month first, so 03/04 is the fourth of March, and text in another form yields the
    /// zero time.
    /// </summary>
    [Theory]
    [InlineData("\"_startTimeStamp\":\"0001-01-01T00:00:00\",\"_startTime\":\"03/04/2018 10:11:12\"", "2018-03-04T10:11:12Z")]
    [InlineData("\"_startTime\":\"03/04/2018 10:11:12\"", "2018-03-04T10:11:12Z")] // no stamp at all
    [InlineData("\"_startTimeStamp\":\"2020-01-02T03:04:05.25Z\",\"_startTime\":\"03/04/2018 10:11:12\"", "2020-01-02T03:04:05.25Z")]
    [InlineData("\"_startTime\":\"12/31/2019 23:59:59\"", "2019-12-31T23:59:59Z")]
    [InlineData("\"_startTime\":\"2018-03-04 10:11\"", "0001-01-01T00:00:00")] // not the text form
    [InlineData("\"Duration\":5", "0001-01-01T00:00:00")] // neither key
    public void StartTime_ComesFromTheStampUnlessItIsZero_ThenFromTheText(string members, string expected)
    {
        using var log = new LogCapture();
        var data = Read("{\"RewardProcess\":{" + members + "}}");

        DateTime start = data.RewardProcess!.StartTime;

        // RoundtripKind keeps a trailing Z as UTC. A plain parse would convert to local time, and
        // the result would depend on the machine's time zone.
        Assert.Equal(DateTime.Parse(expected, null, System.Globalization.DateTimeStyles.RoundtripKind), start);
        Assert.Equal(start, data.RewardProcess.StartTime);
        // Text that is not a time is reported once, not on every read.
        Assert.Equal(members.Contains("10:11\"") ? 1 : 0, log.Messages(LogSeverity.Warning).Count());
    }

    [Fact]
    public void EndTime_InTextFormOnly_IsReadOnceStarted()
    {
        // T0 is 10:00:00 on this clock, so 30 seconds later a timer ending at 10:01:00 has 30 of
        // its 60 seconds left.
        _clock.Advance(30);
        var data = Read("{\"CustomerProcess\":{\"_endTime\":\"03/04/2026 10:01:00\",\"Duration\":60}}");
        var p = data.CustomerProcess!;

        Assert.Equal(default, p.EndTime);
        p.StartResumed();

        Assert.Equal(ProcessClock.T0.AddMinutes(1), p.EndTime);
        Assert.Equal(30f, p.Remaining);
    }

    [Fact]
    public void MissingKeys_TakeTheConstructorValues()
    {
        var data = Read("{}");

        Assert.Empty(data.Customers);
        Assert.Empty(data.Achievements);
        Assert.Null(data.EnclosuresSavegame);
        Assert.Null(data.CustomerProcess);
        Assert.Equal(0, data.CustomerCounter);
        Assert.Equal(0f, data.CurrentPercentageVideos);
        Assert.Equal(default, data.LogoutTime);
        // Nothing in play raises it again, so it must not come back as 0.
        Assert.Equal(1, data.CurrentCustomerMultiplier);

        // An enclosure with a single key must still have its three lists, empty rather than null.
        var enclosure = Read("{\"EnclosuresSavegame\":{\"EnclosureDatas\":[{\"ConfigId\":3}]}}").EnclosuresSavegame!.EnclosureDatas[0];
        Assert.Equal(3, enclosure.ConfigId);
        Assert.Empty(enclosure.Fields);
        Assert.Empty(enclosure.Animals);
        Assert.Empty(enclosure.Productions);

        var process = Read("{\"RewardProcess\":{}}").RewardProcess!;
        Assert.Equal(Process.ZeroTimeText, FieldText(process, "_endTime"));
    }

    [Fact]
    public void UnknownKeys_AreSkipped_NamesMatchWithoutCase_AndStartedIsNeverRead()
    {
        var data = Read("""
            {"gold": 12, "uid": 5, "Mystery": {"a": [1, 2]}, "wishes": null,
             "customers": [{"producTid": 4, "WISHTYPE": 1, "Extra": true}],
             "CustomerProcess": {"Started": true, "Ended": true, "StartTime": "2020-01-01T00:00:00Z", "Duration": 9, "Type": 1, "TheField": 3}}
            """);

        Assert.Equal(12, data.Gold);
        Assert.Equal(5, data.UID);
        Assert.Equal(4, data.Customers[0].ProductId);
        Assert.Equal(CustomerData.WishTypes.VideoWish, data.Customers[0].wishType);
        Assert.False(data.CustomerProcess!.HasStarted);
        Assert.False(data.CustomerProcess.HasEnded);
        // The start is stored under _startTimeStamp or _startTime, so a StartTime key counts as
        // unknown and leaves the zero time.
        Assert.Equal(default, data.CustomerProcess.StartTime);
        Assert.Equal(9, data.CustomerProcess.Duration);
    }

    [Fact]
    public void ExplicitNullLists_ReadAsEmpty()
    {
        // An explicit null must not replace the empty collections that the constructors provide,
        // or code that loops over them would fail.
        var data = Read("{\"Customers\":null,\"Achievements\":null,\"EnclosuresSavegame\":{\"EnclosureDatas\":[{\"Fields\":null}]}}");

        Assert.Empty(data.Customers);
        Assert.Empty(data.Achievements);
        Assert.Empty(data.EnclosuresSavegame!.EnclosureDatas[0].Fields);
    }

    /// <summary>
    /// Covers blank and truncated text, valid JSON whose root is not an object, and values of the
    /// wrong type. The literal null parses without complaint but holds no game, so it must be
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"Gold\":")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"Gold\":\"lots\"}")]
    [InlineData("{\"LogoutTime\":\"yesterday\"}")]
    [InlineData("{\"FieldMode\":1,\"Customers\":{}}")]
    public void UnreadableText_IsReportedNotThrown(string text)
    {
        Assert.False(Savegame.TryRead(text, out PlayerData? data, out string error));
        Assert.Null(data);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void EnclosureIds_FoundWithoutReadingTheFarm_AreThoseTheFullReadFinds()
    {
        var read = Read(SavegameGolden.EveryKind).EnclosuresSavegame!.EnclosureDatas.Select(e => e.ConfigId);

        // The order counts as well as the values: the sample's enclosures must come out as 0, 1,
        // 2.
        Assert.Equal(read, Savegame.EnclosureIds(SavegameGolden.EveryKind)!);
    }

    /// <summary>
    /// In the second row the later ConfigId wins, giving 7, while the null entry and the one
    /// without an id add nothing. An empty list gives no ids, whereas a missing list or broken text
    /// gives null.
    /// </summary>
    [Theory]
    // The reader's leniency: names in any case, numbers as strings, comments, trailing commas, the last duplicate.
    [InlineData("""{"enclosuressavegame":{"ENCLOSUREDATAS":[{"configid":3},{"ConfigId":"5"},]}} // kept""", "3,5")]
    [InlineData("""{"EnclosuresSavegame":{"EnclosureDatas":[{"ConfigId":1,"ConfigId":7},null,{}]}}""", "7")]
    [InlineData("""{"EnclosuresSavegame":{"EnclosureDatas":[]}}""", "")]
    [InlineData("""{"EnclosuresSavegame":null}""", null)]
    [InlineData("""{"Gold":5}""", null)]
    [InlineData("null", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{\"EnclosuresSavegame\": oops", null)]
    [InlineData("", null)]
    public void EnclosureIds_ReadLikeTheFarm_OrNullWhenThereIsNoList(string text, string? expected)
    {
        var ids = Savegame.EnclosureIds(text);

        // Null is kept apart from an empty list here, because joining no ids gives an empty text.
        Assert.Equal(expected, ids is null ? null : string.Join(",", ids));
    }

    /// <summary>
    /// Looks the field up on Process itself, because reflection on a derived type does not return
    /// private fields of its base. Renaming the field breaks the tests that use this at run time,
    /// not at compile time.
    /// </summary>
    private static string? FieldText(Process p, string name) =>
        (string?)typeof(Process).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(p);
}
