/*
 * Pins the exact text and the reading rules of the two JSON serializers, and the mending of
 * unpaired surrogates in JsonText. EngineJsonSerializer is checked through EngineRecord and takes
 * public fields by their exact names. FullJsonSerializer is checked through FullRecord and
 * FieldTimer; it also takes settable properties and marked private fields, and ignores case when
 * it reads. Written text is compared as whole strings, so the order in which the fixture types
 * declare their members is part of what is expected. Many fixture members start at a value other
 * than their type's default, which lets a test tell an untouched member from one that was written.
 */
using Brambleton.Engine.Json;

namespace Brambleton.Tests.Engine;

/// <summary>
/// The gap between the values matters: "Shade":2 in the expected texts can only be the underlying
/// number, since the position of Dark in the list is 1.
/// </summary>
public enum Shade
{
    Light = 0,
    Dark = 2,
}

public class Inner
{
    public int Value;
}

/// <summary>
/// The members from Fixed down to Property must be missing from the pinned text: a readonly field,
/// an excluded one, a private one and a property. Adding or moving a public field here changes the
/// text that EngineFormatIsPinned expects.
/// </summary>
public class EngineRecord
{
    public int Count = 3;
    public string? Name;
    public float Ratio = 1.5f;
    public List<int> Items = new();
    public Inner? Child;
    public Shade Shade;
    public Dictionary<string, int> Map = new();
    public readonly int Fixed = 2;
    [JsonExclude]
    public int Skipped = 4;
    private int _hidden = 1;

    /// <summary>
    /// Stays 7 even when the text names it, because the engine serializer passes over properties.
    /// </summary>
    public int Property { get; set; } = 7;

    public int Hidden => _hidden;

    public void SetHidden(int v) => _hidden = v;
}

/// <summary>
/// Holds its marked private fields in a base class on purpose. Reflection on a derived type does
/// not return the private fields of its base, so FieldTimer only round-trips if the serializer
/// looks at the base type as well.
/// </summary>
public class TimerLike
{
    [JsonIncludePrivate]
    private bool _isPaused;

    [JsonIncludePrivate]
    private DateTime _startTimeStamp;

    public bool IsInstantEnd;
    public int Duration;

    public bool Paused => _isPaused;

    public DateTime Start => _startTimeStamp;

    public void Set(bool paused, DateTime start)
    {
        _isPaused = paused;
        _startTimeStamp = start;
    }
}

public class FieldTimer : TimerLike
{
    public Shade ProcessMode;
}

/// <summary>
/// Fields are written first and Id after them, though the order of keys makes no difference to
/// reading. ReadOnly, PrivateSet and Config never reach the text, and a text that names them leaves
/// them as they were.
/// </summary>
public class FullRecord
{
    public long Gold;
    public DateTime LogoutTime;
    public FieldTimer? Timer;
    public List<FieldTimer> Timers = new();
    public Dictionary<string, int> Achievements = new();
    public Shade Shade = Shade.Dark;

    public int Id { get; set; } = -1;

    public string ReadOnly { get; } = "not written";

    /// <summary>
    /// Has a setter, but a private one without a JsonIncludePrivate mark, so it is treated like
    /// ReadOnly.
    /// </summary>
    public string PrivateSet { get; private set; } = "not written";

    [JsonExclude]
    public string? Config { get; set; }
}

public class JsonSerializerTests
{
    [Fact]
    public void EngineFormatIsPinned()
    {
        // The name carries both quotes and umlauts: quotes must come out escaped, while the
        // umlauts stay as plain characters.
        var record = new EngineRecord { Name = "Tomato \"red\" Mähä", Child = new Inner { Value = 5 }, Shade = Shade.Dark };
        record.Items.AddRange([1, 2]);
        record.Map["Tomato"] = 0;

        Assert.Equal(
            """{"Count":3,"Name":"Tomato \"red\" Mähä","Ratio":1.5,"Items":[1,2],"Child":{"Value":5},"Shade":2,"Map":{"Tomato":0}}""",
            EngineJsonSerializer.ToJson(record));
        // Line endings are brought to a single form first, so the comparison does not depend on
        // the platform's newline.
        Assert.Equal(
            "{\n  \"Value\": 5\n}",
            EngineJsonSerializer.ToJson(new Inner { Value = 5 }, pretty: true).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void EngineReadsFieldsByExactNameOnly()
    {
        // Each key probes one rule: a wrong case, a property, a private field, an excluded field
        // and an unknown name. The unknown value is a nested object that has to be skipped as a
        // whole, or Items and Shade behind it would not be read.
        var record = EngineJsonSerializer.FromJson<EngineRecord>(
            """{"count":9,"Name":"x","Property":1,"_hidden":5,"Skipped":8,"Unknown":{"a":[1]},"Items":[4],"Shade":2}""")!;

        Assert.Equal(3, record.Count); // wrong case: not matched, constructor value stays
        Assert.Equal("x", record.Name);
        Assert.Equal(7, record.Property);
        Assert.Equal(1, record.Hidden);
        Assert.Equal(4, record.Skipped);
        Assert.Equal([4], record.Items);
        Assert.Equal(Shade.Dark, record.Shade);
        Assert.Equal(1.5f, record.Ratio);
    }

    [Fact]
    public void FullFormatIsPinned()
    {
        var timer = new FieldTimer { Duration = 60, ProcessMode = Shade.Dark };
        // A tick is 100 ns, so 1,250,000 ticks are 0.125 s and the expected text ends in ".125Z".
        timer.Set(true, new DateTime(2018, 3, 4, 10, 11, 12, DateTimeKind.Utc).AddTicks(1_250_000));
        // Gold lies above the int range, so it proves that a long is written in full.
        // DateTime.MinValue has an unspecified kind and is therefore expected without the closing
        // Z.
        var record = new FullRecord { Gold = 12_345_678_901, LogoutTime = DateTime.MinValue, Timer = timer, Id = 4, Config = "x" };
        record.Achievements["Tomato"] = 3;

        Assert.Equal(
            """{"_isPaused":true,"_startTimeStamp":"2018-03-04T10:11:12.125Z","IsInstantEnd":false,"Duration":60,"ProcessMode":2}""",
            FullJsonSerializer.ToJson(timer));
        Assert.Equal(
            """{"Gold":12345678901,"LogoutTime":"0001-01-01T00:00:00","Timer":{"_isPaused":true,"_startTimeStamp":"2018-03-04T10:11:12.125Z","IsInstantEnd":false,"Duration":60,"ProcessMode":2},"Timers":[],"Achievements":{"Tomato":3},"Shade":2,"Id":4}""",
            FullJsonSerializer.ToJson(record));
    }

    [Fact]
    public void ACopy_WritesTheSameDocument_AndSharesNothingThatChanges()
    {
        var timer = new FieldTimer { Duration = 60, ProcessMode = Shade.Dark };
        timer.Set(true, new DateTime(2018, 3, 4, 10, 11, 12, DateTimeKind.Utc));
        var record = new FullRecord { Gold = 5, Timer = timer, Id = 4, Config = "not copied" };
        record.Timers.Add(new FieldTimer { Duration = 7 });
        record.Achievements["Tomato"] = 3;
        // Taken before the changes below. The copy is compared with this text, so a list,
        // dictionary or timer still shared with the record would show up as a difference.
        string before = FullJsonSerializer.ToJson(record);

        var copy = FullJsonSerializer.Copy(record);
        record.Gold = 6;
        record.Timer.Set(false, DateTime.MinValue);
        record.Timers[0].Duration = 8;
        record.Timers.Add(new FieldTimer());
        record.Achievements["Tomato"] = 4;

        Assert.Equal(before, FullJsonSerializer.ToJson(copy));
        // Config is excluded from the document, and the copy leaves it out too.
        Assert.Null(copy.Config);
        // The private flag was copied as true, and the later Set(false, ...) on the record did not
        // reach the copy.
        Assert.True(copy.Timer!.Paused);
    }

    [Fact]
    public void ATextReadAhead_IsTakenOnceByTheReadOfTheSameText_OthersAreReadAsEver()
    {
        const string text = """{"Gold":5,"Id":4}""";
        FullJsonSerializer.ParseAhead(text, typeof(FullRecord));
        // Broken text must not throw here; the error comes up when the same text is really read,
        // further down.
        FullJsonSerializer.ParseAhead("{\"Gold\": oops", typeof(FullRecord));

        // Equal characters in a new string instance: the parsed result is found by the content of
        // the text, not by its reference.
        var first = FullJsonSerializer.FromJson<FullRecord>(new string(text.AsSpan()));
        var second = FullJsonSerializer.FromJson<FullRecord>(text);
        // A result read ahead is handed out once. If the second read returned it again, two
        // callers would share one object that can change.
        Assert.NotSame(first, second);
        Assert.Equal((5L, 4), (first!.Gold, first.Id));
        Assert.Equal((5L, 4), (second!.Gold, second.Id));
        Assert.Equal(6, FullJsonSerializer.FromJson<FullRecord>("""{"Gold":6,"Id":4}""")!.Gold);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FullJsonSerializer.FromJson<FullRecord>("{\"Gold\": oops"));

        FullJsonSerializer.ParseAhead(text, typeof(FullRecord));
        // Dropping the results only costs the head start; the read after it parses the text
        // itself.
        FullJsonSerializer.ForgetParsedAhead();
        Assert.Equal(5, FullJsonSerializer.FromJson<FullRecord>(text)!.Gold);
    }

    [Fact]
    public void FullRoundTripsPrivateMembersAndReadsWithoutRegardToCase()
    {
        // One tick is the smallest step a DateTime has, so any rounding on the way through the
        // text would break the equality below.
        var start = new DateTime(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(1);
        var timer = new FieldTimer { Duration = 5 };
        timer.Set(true, start);
        var back = FullJsonSerializer.FromJson<FieldTimer>(FullJsonSerializer.ToJson(timer))!;
        Assert.True(back.Paused);
        Assert.Equal(start, back.Start);
        Assert.Equal(DateTimeKind.Utc, back.Start.Kind);

        // Every key that matches a member differs from it in case. The three members that cannot
        // be set must stay untouched, and the nested Extra value must be skipped.
        var record = FullJsonSerializer.FromJson<FullRecord>(
            """{"gold":7,"ID":3,"readonly":"x","privateset":"y","config":"z","timers":[{"duration":9}],"Extra":[1,{"b":null}]}""")!;
        Assert.Equal(7, record.Gold);
        Assert.Equal(3, record.Id);
        Assert.Equal("not written", record.ReadOnly);
        Assert.Equal("not written", record.PrivateSet);
        Assert.Null(record.Config);
        Assert.Equal(9, Assert.Single(record.Timers).Duration);
        Assert.Equal(Shade.Dark, record.Shade); // missing key: constructor value
        Assert.Empty(record.Achievements);
    }

    /// <summary>
    /// The fraction is written without trailing zeros and left out when it is zero. For example
    /// 1,000,000 ticks past the second give ".1", a single tick gives ".0000001", and 9,999,990
    /// ticks give ".999999".
    /// </summary>
    [Theory]
    [InlineData(0L, DateTimeKind.Unspecified, "0001-01-01T00:00:00")]
    [InlineData(636557550720000000L, DateTimeKind.Utc, "2018-03-04T10:11:12Z")]
    [InlineData(636557550721000000L, DateTimeKind.Utc, "2018-03-04T10:11:12.1Z")]
    [InlineData(636557550720000001L, DateTimeKind.Utc, "2018-03-04T10:11:12.0000001Z")]
    [InlineData(636557550729999990L, DateTimeKind.Utc, "2018-03-04T10:11:12.999999Z")]
    public void DatesAreWrittenAsTheSavegameWritesThem(long ticks, DateTimeKind kind, string expected)
    {
        var value = new DateTime(ticks, kind);
        Assert.Equal($"\"{expected}\"", FullJsonSerializer.ToJson(value));
        Assert.Equal($"\"{expected}\"", EngineJsonSerializer.ToJson(value));

        var back = FullJsonSerializer.FromJson<DateTime>($"\"{expected}\"");
        Assert.Equal(ticks, back.Ticks);
        // Checked apart from the ticks, because DateTime equality ignores the kind.
        Assert.Equal(kind, back.Kind);
    }

    [Fact]
    public void LocalTimesAndOffsetsBecomeTheSameInstantInUtc()
    {
        var local = new DateTime(2020, 6, 1, 12, 0, 0, DateTimeKind.Local);
        string json = FullJsonSerializer.ToJson(local);
        Assert.EndsWith("Z\"", json);
        // The expected instant is worked out with ToUniversalTime instead of a fixed hour, so the
        // test holds in any time zone.
        Assert.Equal(local.ToUniversalTime(), FullJsonSerializer.FromJson<DateTime>(json));

        // 14:00 at an offset of +02:00 is 12:00 UTC; the offset is applied, not merely dropped.
        var fromOffset = FullJsonSerializer.FromJson<DateTime>("\"2020-06-01T14:00:00+02:00\"");
        Assert.Equal(new DateTime(2020, 6, 1, 12, 0, 0, DateTimeKind.Utc), fromOffset);
        Assert.Equal(DateTimeKind.Utc, fromOffset.Kind);
    }

    /// <summary>Dates are read by the JSON reader's ISO parser where it takes them, else by the culture's parser;
    /// either way to what the culture's parser alone made of them.</summary>
    [Theory]
    [InlineData("2018-03-04T10:11:12.1234567Z")]
    [InlineData("2018-03-04T10:11:12.12345678Z")]
    [InlineData("2018-03-04T10:11:12")]
    [InlineData("2018-03-04T10:11:12-07:30")]
    [InlineData("2018-03-04")]
    [InlineData("2018-03-04 10:11:12Z")]
    [InlineData(" 2018-03-04T10:11:12Z ")]
    [InlineData("03/04/2018 10:11:12")]
    public void DatesReadAsTheCulturesParserReadsThem(string text)
    {
        // The expected value comes from the converter's own parser, so what is tested is that both
        // ways of reading agree, whatever the machine's culture and time zone.
        Assert.True(JsonDateTimeConverter.TryParse(text, out var expected));
        // Serializing the text first puts it in quotes, which makes it a valid JSON string for the
        // reader.
        var read = FullJsonSerializer.FromJson<DateTime>(System.Text.Json.JsonSerializer.Serialize(text));
        Assert.Equal((expected.Ticks, expected.Kind), (read.Ticks, read.Kind));
    }

    [Fact]
    public void TopLevelArraysReadIntoLists()
    {
        var engine = EngineJsonSerializer.FromJson<List<Inner>>("""[{"Value":1},{"Value":2}]""")!;
        Assert.Equal([1, 2], engine.Select(i => i.Value));
        var full = FullJsonSerializer.FromJson<List<FieldTimer>>("""[{"duration":4}]""")!;
        Assert.Equal(4, Assert.Single(full).Duration);
    }

    [Fact]
    public void OverwriteSetsOnlyTheNamedMembers()
    {
        var record = new EngineRecord { Name = "keep", Count = 1 };
        // Name is missing from the text and must keep its value, unlike in a fresh read, where it
        // would start from the constructor. Property is named but is not a field, so it stays 7.
        EngineJsonSerializer.FromJsonOverwrite("""{"Count":5,"Items":[9],"Property":3}""", record);
        Assert.Equal(5, record.Count);
        Assert.Equal("keep", record.Name);
        Assert.Equal([9], record.Items);
        Assert.Equal(7, record.Property);

        var full = new FullRecord { Gold = 2 };
        FullJsonSerializer.FromJsonOverwrite("""{"id":11,"readOnly":"no"}""", full);
        Assert.Equal(11, full.Id);
        Assert.Equal(2, full.Gold);
        Assert.Equal("not written", full.ReadOnly);

        // An array cannot be laid over an object. Assert.Throws wants exactly this exception type,
        // not a derived one.
        Assert.Throws<System.Text.Json.JsonException>(() => EngineJsonSerializer.FromJsonOverwrite("[1]", record));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{\"Count\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Count\":\"many\"}")]
    public void BadTextIsReportedNotThrownByTryFromJson(string json)
    {
        Assert.False(EngineJsonSerializer.TryFromJson<EngineRecord>(json, out _));
        // The key is renamed to a member that FullRecord has, so the text with a string where a
        // number belongs fails here too, rather than passing as an unknown key.
        Assert.False(FullJsonSerializer.TryFromJson<FullRecord>(json.Replace("Count", "Gold"), out _));
        Assert.ThrowsAny<Exception>(() => EngineJsonSerializer.FromJson<EngineRecord>(json));
    }

    [Fact]
    public void JsonNullReadsAsNull()
    {
        // The literal null is a valid document: the call reports success and still gives null, so
        // callers have to check both.
        Assert.True(EngineJsonSerializer.TryFromJson<List<Inner>>("null", out var list));
        Assert.Null(list);
        Assert.Equal("null", FullJsonSerializer.ToJson(null));
    }
}

public class JsonTextTests
{
    [Theory]
    [InlineData("\"\\ud800\"", "\"\\uFFFD\"")]
    [InlineData("\"a\\uDC00b\"", "\"a\\uFFFDb\"")]
    [InlineData("\"\\ud800\\ud800\"", "\"\\uFFFD\\uFFFD\"")]
    [InlineData("\"\\ud83d\\ude00\"", "\"\\ud83d\\ude00\"")]
    [InlineData("\"\\\\ud800\"", "\"\\\\ud800\"")]
    [InlineData("\"\\\\\\ud800\"", "\"\\\\\\uFFFD\"")]
    [InlineData("\"\\u00e9 \\ud8\"", "\"\\u00e9 \\ud8\"")]
    public void UnpairedSurrogateEscapesBecomeTheReplacementCharacter(string json, string mended)
    {
        Assert.Equal(mended, Brambleton.Engine.Json.JsonText.WithoutLoneSurrogates(json));
    }

    [Fact]
    public void RawUnpairedSurrogatesAreMendedAndWellFormedTextIsLeftAlone()
    {
        Assert.Equal("a\uFFFDb", Brambleton.Engine.Json.JsonText.WellFormed("a\ud800b"));
        string fine = "Mähä \U0001F600";
        // Text without a fault comes back as the same instance, so nothing is allocated for it.
        Assert.Same(fine, Brambleton.Engine.Json.JsonText.WellFormed(fine));
    }
}
