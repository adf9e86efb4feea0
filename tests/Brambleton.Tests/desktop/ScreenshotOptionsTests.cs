/*
 * Checks the two halves of preparing a screenshot: CommandLine.Parse reading the savegame, view
 * and crop options, and PreparedSavegame.MoveToNow shifting the times in a stored farm so that it
 * looks just left. Both report bad input through a null result, not an exception.
 */
using System.Text.Json.Nodes;
using Brambleton.App;

namespace Brambleton.Tests.Desktop;

public class ScreenshotOptionsTests
{
    [Fact]
    public void TheScreenshotOptionsAreRead()
    {
        // A value may follow its option as the next argument or after an equals sign; both forms
        // are used here.
        var (o, error) = CommandLine.Parse(new[] { "--savegame", "farm.json", "--view", "dialog:GiftDialog", "--crop=0,900.5,720,230" });

        Assert.Null(error);
        Assert.Equal("farm.json", o!.Savegame);
        Assert.Equal("dialog:GiftDialog", o.View);
        Assert.Equal((0f, 900.5f, 720f, 230f), o.Crop);
    }

    /// <summary>
    /// The rows include near misses: a dialog without a name, a farm view with one, a width of
    /// zero, a negative corner and an option with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("--view garden", "does not know")]
    [InlineData("--view farm:x", "does not know")]
    [InlineData("--view dialog:", "does not know")]
    [InlineData("--crop 0,0,720", "X,Y,WIDTH,HEIGHT")]
    [InlineData("--crop 0,0,0,10", "X,Y,WIDTH,HEIGHT")]
    [InlineData("--crop -5,0,10,10", "X,Y,WIDTH,HEIGHT")]
    [InlineData("--savegame", "needs a value")]
    public void AScreenshotOptionItDoesNotUnderstandIsRefused(string args, string reason)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    /// <summary>Both forms of stored times move by now minus the logout time; zero times and other texts stay.</summary>
    [Fact]
    public void APreparedSavegameMovesEveryTimeSoThatItWasLeftJustNow()
    {
        const string text = """
            {"LogoutTime":"2026-03-04T10:00:00Z","Gold":5,"Name":"03/04/2026",
             "List":[{"_startTime":"03/04/2026 09:59:30","_startTimeStamp":"2026-03-04T09:59:30.25Z","_endTime":"01/01/0001 00:00:00","_endTimeStamp":"0001-01-01T00:00:00"}]}
            """;
        // Logout to now is 304 days and 2 hours, and each time moves by that much. A start at
        // 09:59:30, 30 seconds before logout, becomes 11:59:30, 30 seconds before now; the slashed
        // form is month first.
        var now = new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

        var moved = JsonNode.Parse(PreparedSavegame.MoveToNow(text, now, out string error)!)!;

        Assert.Equal(string.Empty, error);
        Assert.Equal("2027-01-02T12:00:00Z", (string?)moved["LogoutTime"]);
        var process = moved["List"]![0]!;
        Assert.Equal("01/02/2027 11:59:30", (string?)process["_startTime"]);
        Assert.Equal("2027-01-02T11:59:30.25Z", (string?)process["_startTimeStamp"]);
        Assert.Equal("01/01/0001 00:00:00", (string?)process["_endTime"]);
        Assert.Equal("0001-01-01T00:00:00", (string?)process["_endTimeStamp"]);
        Assert.Equal("03/04/2026", (string?)moved["Name"]);
        Assert.Equal(5, (int)moved["Gold"]!);
        Assert.Null(PreparedSavegame.MoveToNow("[1,2]", now, out error));
        Assert.Null(PreparedSavegame.MoveToNow("{oops", now, out _));
    }
}
