/*
 * Boots the game against a local server that answers by a named case, then checks which sheets and
 * texts ended up in use. The case name travels from the test data into Answer, which picks a reply
 * by the kind of request; sheet cases go on through SheetsResponse to Damage, which spoils one
 * sheet. Served data carries two marker values, so reading one income and one text tells
 * downloaded content from shipped. The log is captured from before the boot, so the reason for
 * falling back can be checked too.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// The boot against a configuration and translation server that answers badly: late, empty, huge, of the wrong
/// shape, cut off, or with sheets and texts that cannot be played. The player always reaches the Play button with
/// sheets and English texts that fit together: the downloaded ones when they are sound, else the shipped ones.
/// </summary>
public class BadServerTests
{
    /// <summary>Marks a downloaded set: the shipped Tomato pays 5 gold, the served one this much.</summary>
    private const int ServedIncome = 777;

    /// <summary>
    /// Marks downloaded texts in the same way: the shipped English text under loading_play is
    /// "Play".
    /// </summary>
    private const string ServedPlay = "Play now!";

    public enum Expect
    {
        Downloaded,
        Shipped,
    }

    /// <summary>
    /// Each row names a case, then the source expected for the sheets and for the texts, which are
    /// judged separately. The name must match a case label in Answer or Damage exactly: an unknown
    /// name falls through both switches and is served as sound data.
    /// </summary>
    [Theory]
    [InlineData("sound answers", Expect.Downloaded, Expect.Downloaded)]
    [InlineData("slow", Expect.Shipped, Expect.Shipped)]
    [InlineData("empty", Expect.Shipped, Expect.Shipped)]
    [InlineData("huge", Expect.Shipped, Expect.Shipped)]
    [InlineData("endless", Expect.Shipped, Expect.Shipped)]
    [InlineData("a gzip bomb", Expect.Shipped, Expect.Downloaded)]
    [InlineData("wrong shape", Expect.Shipped, Expect.Shipped)]
    [InlineData("cut off", Expect.Shipped, Expect.Shipped)]
    [InlineData("server error", Expect.Shipped, Expect.Shipped)]
    [InlineData("a sheet missing", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a sheet empty", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a sheet malformed", Expect.Shipped, Expect.Downloaded)]
    [InlineData("enclosures out of order", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a product without harvest time", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a dish with one ingredient", Expect.Shipped, Expect.Downloaded)]
    [InlineData("customers every 5 seconds", Expect.Shipped, Expect.Downloaded)]
    [InlineData("upgrade levels out of order", Expect.Shipped, Expect.Downloaded)]
    [InlineData("an income past the limit", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a slot price past the limit", Expect.Shipped, Expect.Downloaded)]
    [InlineData("an unlock amount past the limit", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a harvest of a year", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a thousand and one upgrade levels", Expect.Shipped, Expect.Downloaded)]
    [InlineData("a video factor past the limit", Expect.Shipped, Expect.Downloaded)]
    [InlineData("translations malformed", Expect.Downloaded, Expect.Shipped)]
    [InlineData("translations of the wrong shape", Expect.Downloaded, Expect.Shipped)]
    [InlineData("translations without texts", Expect.Downloaded, Expect.Shipped)]
    public void TheBootEndsWithSheetsAndTextsThatFit(string answer, Expect sheets, Expect texts)
    {
        // The reply is worked out anew for each request from its path, so one case can spoil the
        // sheets and still serve sound versions and translations.
        using var server = new MisbehavingServer(path => Answer(answer, path));
        using var log = new LogCapture();
        using var world = new TestWorld();
        BootUntilReady(world, server.BaseUrl);

        Assert.True(Loadingscene.Instance!.IsReady, $"the boot did not reach Play; server saw: {string.Join(", ", server.Paths)}");
        var config = ModuleManager.GetModule<IConfigModule>()!;
        // This must hold whichever set won, so a damaged download that slipped through fails here
        // even if its marker income looks right.
        Assert.Empty(SheetCheck.Problems(config));
        var products = config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!;
        // Row 0 is the Tomato, and no damage case changes that row's income, so it shows the
        // source of the whole set.
        Assert.Equal(sheets == Expect.Downloaded ? ServedIncome : 5, products.ConfigItems[0].Income);
        Assert.NotNull(GameManager.GameManagerInstance);

        var translations = ModuleManager.GetModule<TranslationModule>()!;
        Assert.Equal(texts == Expect.Downloaded ? ServedPlay : "Play", translations.GetTranslation("loading_play"));
        if (sheets == Expect.Shipped)
        {
            Assert.Contains(log.Messages(LogSeverity.Warning), m => m.EndsWith("the shipped sheets are used", StringComparison.Ordinal));
        }

        // Falling back is not enough for the oversized cases: the log must name the size limit, or
        // a timeout or a parse error could pass for it.
        if (answer is "huge" or "endless" or "a gzip bomb")
        {
            Assert.Contains(log.Lines, l => l.Message.Contains(WebRequest.TooLargeError, StringComparison.Ordinal));
        }

        // Picks the three cases that spoil the translations alone. Cases such as "slow" also end
        // with shipped texts, but this particular warning is not demanded of them.
        if (texts == Expect.Shipped && answer.StartsWith("translations", StringComparison.Ordinal))
        {
            Assert.Contains(log.Lines, l => l.Severity == LogSeverity.Warning && l.Message.StartsWith("Translations from the translation server", StringComparison.Ordinal));
        }

        // What the next start reads offline: saved texts are whole and English, never the bad answer.
        world.Frames(120);
        string saved = TranslationModule.SavedFilePath;
        // With no saved file there is nothing wrong to read at the next start, so its absence
        // passes.
        if (File.Exists(saved))
        {
            var data = JsonNode.Parse(File.ReadAllText(saved))!;
            Assert.NotNull(data["content"]?["en"]?["loading_play"]);
        }
    }

    /// <summary>
    /// What the player built is never removed because of a downloaded sheet: a set with fewer enclosures than the
    /// farm is not used for it (the shipped set is), and a set with fewer slot prices leaves the bought slots and
    /// animals as they are, then and at every later start.
    /// </summary>
    [Theory]
    [InlineData("fewer enclosures than the farm", Expect.Shipped)]
    [InlineData("one slot price per enclosure", Expect.Downloaded)]
    public void ADownloadedSetNeverRemovesWhatThePlayerBuilt(string answer, Expect sheets)
    {
        using var server = new MisbehavingServer(path => Answer(answer, path));
        using var log = new LogCapture();
        using var world = new TestWorld();
        var farm = Trade.TradeFixture.Farm(world, lastUnlocked: 4);
        var records = farm.EnclosuresSavegame!.EnclosureDatas;
        // Twenty bought slots in the first enclosure and five animals in the second give the
        // smaller downloaded sets something they could take away.
        records[0].Fields.AddRange(Enumerable.Range(0, 20).Select(_ => new FieldData { FieldMode = FieldData.CurrentMode.Empty }));
        records[1].Animals.AddRange(Enumerable.Range(0, 5).Select(_ => new AnimalData { AnimalMode = AnimalData.CurrentMode.Waiting }));
        // The farm is written to the stored settings through the beforeScene hook, so that the
        // boot finds it as an existing savegame.
        BootUntilReady(world, server.BaseUrl, () => StoredSettings.SetString(Savegame.Key, Savegame.Write(farm)));

        var products = ModuleManager.GetModule<IConfigModule>()!.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!;
        Assert.Equal(sheets == Expect.Downloaded ? ServedIncome : 5, products.ConfigItems[0].Income);
        // The first pass checks the farm after the boot with the served answers, the second after
        // a restart. The restart that ends the second pass is covered by the log and settings
        // checks below.
        for (int start = 0; start < 2; start++)
        {
            var kept = world.Player.EnclosuresSavegame!.EnclosureDatas;
            Assert.Equal(6, kept.Count);
            Assert.Equal(20, kept[0].Fields.Count);
            Assert.Equal(5, kept[1].Animals.Count);
            world.Restart();
        }

        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("dropped", StringComparison.Ordinal));
        // No copy under this key means the repair did not set the old savegame aside, so the farm
        // was kept without being altered and backed up.
        Assert.False(StoredSettings.HasKey(SavegameRepair.BeforeRepairKey));
        if (sheets == Expect.Shipped)
        {
            Assert.Contains(log.Messages(LogSeverity.Warning), m => m.StartsWith("The downloaded sheets do not hold this farm", StringComparison.Ordinal));
        }
    }

    /// <summary>Boots with a patience of 10 s of game time, running frames slowly enough that a loopback answer
    /// comes in well within it.</summary>
    private static void BootUntilReady(TestWorld world, string url, Action? beforeScene = null)
    {
        // With maxFrames at 0 the loop below runs the frames instead, pausing about a millisecond
        // after each so the server's answer has real time to arrive. The loop also ends after 3000
        // frames or when there is no loading scene, so callers must not take its return as proof
        // of readiness.
        world.Boot(url, timeoutSeconds: 10, beforeScene: beforeScene, maxFrames: 0);
        for (int i = 0; i < 3000 && Loadingscene.Instance is { IsReady: false }; i++)
        {
            world.Frames(1);
            Thread.Sleep(1);
        }
    }

    private static Reply Answer(string answer, string path)
    {
        // Any path that matches neither pattern counts as a request for the version list.
        string kind = path.Contains("/structured", StringComparison.Ordinal) ? "sheets"
            : path.Contains("/api/project/all/", StringComparison.Ordinal) ? "translations"
            : "versions";
        switch (answer)
        {
            case "slow":
                // Four seconds is less than the patience of ten, yet comes too late: the patience
                // is game time, which the frame loop gets through faster than real time.
                return Sound(kind) with { Delay = TimeSpan.FromSeconds(4) };
            case "empty":
                return Reply.Ok(string.Empty);
            case "huge":
                return new Reply(200, Huge);
            case "endless":
                // The block is 2000 times 29 bytes, 58,000 in all and far below the size limit, so
                // the case depends on the Endless flag to go past it.
                return new Reply(200, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"id\":\"x\",\"version\":\"9.9.9\"},", 2000))), Endless: true);
            case "a gzip bomb":
                // 64 KiB on the wire, 64 MiB unpacked: four times the limit.
                return kind == "sheets" ? Reply.GzipBomb(64 << 20) : Sound(kind);
            case "wrong shape":
                // All three replies are valid JSON, so parsing succeeds and the shape must be what
                // is refused: an object for the version list, an array for the sheets, and
                // translations without "content".
                return kind switch
                {
                    "versions" => Reply.Ok("{\"versions\": [\"0.1.1\"]}"),
                    "sheets" => Reply.Ok("[1, 2, 3]"),
                    _ => Reply.Ok("{\"texts\": {\"loading_play\": \"Go\"}}"),
                };
            case "cut off":
                return Sound(kind) with { CutAfter = 40 };
            case "server error":
                return new Reply(500, Encoding.UTF8.GetBytes("<html><body>Internal Server Error</body></html>"));
            case "translations malformed":
                return kind == "translations" ? Reply.Ok("{\"content\": {\"en\": {\"loading_play\": \"Go") : Sound(kind);
            case "translations of the wrong shape":
                return kind == "translations" ? Reply.Ok("{\"content\": [\"en\", \"de\"]}") : Sound(kind);
            case "translations without texts":
                // Unlike the two cases above, this has the right outer shape and a date, and lacks
                // just the languages.
                return kind == "translations" ? Reply.Ok("{\"content\": {}, \"last_modified\": {\"date\": \"2026-03-01 10:00:00\"}}") : Sound(kind);
            case "sound answers":
                return Sound(kind);
            default:
                // Every remaining case name describes damage to a sheet, so versions and
                // translations stay sound.
                return kind == "sheets" ? Reply.Ok(SheetsResponse(answer)) : Sound(kind);
        }
    }

    /// <summary>
    /// Each entry takes 43 bytes plus a comma, so 400,000 of them make 17,600,001 bytes, just over
    /// the limit of 16 MiB (16,777,216). Shortening the entry or the count can bring it under the
    /// limit and void the case.
    /// </summary>
    private static readonly byte[] Huge = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat("{\"id\":\"x\",\"version\":\"9.9.9\",\"active\":false}", 400_000)) + "]");

    private static Reply Sound(string kind) => kind switch
    {
        "versions" => Reply.Ok("""
            [{"id":"v1","version":"0.1.1","active":true,"released":true,
              "last_translation_modification":{"date":"2026-03-01 10:00:00","timezone_type":3,"timezone":"UTC"},
              "last_config_modification":{"date":"2026-03-01 10:00:00","timezone_type":3,"timezone":"UTC"}}]
            """),
        "sheets" => Reply.Ok(SheetsResponse("sound answers")),
        _ => Reply.Ok(Translations()),
    };

    /// <summary>The shipped sheets as the server sends them, Tomato paying more, then damaged as the case says.</summary>
    private static string SheetsResponse(string damage)
    {
        var configs = new JsonArray();
        for (int id = 0; id < GameSheets.Count; id++)
        {
            string name = GameSheets.SheetName(id);
            // The file is parsed afresh for each answer, so changes made to the rows never carry
            // over to another request or case.
            var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "Configs", name + ".json")))!.AsArray();
            if (name == "Products")
            {
                rows[0]!["Income"] = ServedIncome;
            }

            string? content = Damage(damage, name, rows);
            // Null leaves the sheet out, while an empty string is still sent as a sheet with empty
            // content; the two are separate cases.
            if (content is not null)
            {
                // Content is a string holding JSON, not nested JSON, which is how a sheet can be
                // malformed inside a well-formed answer.
                configs.Add(new JsonObject { ["Name"] = name, ["Content"] = content });
            }
        }

        return new JsonObject { ["configVersion"] = "0.1.1", ["configs"] = configs }.ToJsonString();
    }

    /// <summary>The content of one served sheet; null leaves it out of the answer.</summary>
    private static string? Damage(string damage, string name, JsonArray rows)
    {
        // Both the case and the sheet must match, so a case touches one sheet and the others leave
        // by the last line unchanged.
        switch ((damage, name))
        {
            case ("a sheet missing", "Products"):
                return null;
            case ("a sheet empty", "SlotCosts"):
                return string.Empty;
            case ("a sheet malformed", "UpgradeStockEgg"):
                return rows.ToJsonString()[..50];
            case ("enclosures out of order", "Enclosures"):
                // Swaps rows 3 and 4. The clones are needed because a JsonNode can have one parent
                // only, and assigning a node that still sits in the array throws.
                var first = rows[3]!.DeepClone();
                rows[3] = rows[4]!.DeepClone();
                rows[4] = first;
                break;
            case ("a product without harvest time", "Products"):
                rows[5]!["HarvestTime"] = 0;
                break;
            case ("a dish with one ingredient", "ProductionCosts"):
                rows.RemoveAt(0);
                break;
            case ("customers every 5 seconds", "CustomerConstants"):
                rows[0]!["Value"] = 5;
                break;
            case ("upgrade levels out of order", "UpgradeDemandCorn"):
                rows[1]!["Upgrade"] = 4;
                break;
            case ("an income past the limit", "Products"):
                // Accepted once: one sale of it wrapped the gold round to about -2 billion.
                rows[3]!["Income"] = 1_100_000_000;
                break;
            case ("a slot price past the limit", "SlotCosts"):
                // One above the limit, taken from the constant, so the case tests the exact
                // boundary and follows it if it moves.
                rows[5]!["Costs"] = SheetCheck.MaxPrice + 1;
                break;
            case ("an unlock amount past the limit", "Enclosures"):
                rows[2]!["PriceAmount"] = SheetCheck.MaxAmount + 1;
                break;
            case ("a harvest of a year", "Products"):
                rows[4]!["HarvestTime"] = 365 * 86400;
                break;
            case ("a thousand and one upgrade levels", "UpgradeStockTomato"):
                var last = rows[^1]!;
                // Copies of the last row fill the levels up to and including MaxLevels. Counting
                // from level 0, that makes MaxLevels + 1 rows, one too many.
                for (int level = rows.Count; level <= SheetCheck.MaxLevels; level++)
                {
                    var row = last.DeepClone();
                    row["Upgrade"] = level;
                    rows.Add(row);
                }

                break;
            case ("fewer enclosures than the farm", "Enclosures"):
                // Leaves four enclosures, fewer than the six records the test farm holds.
                while (rows.Count > 4)
                {
                    rows.RemoveAt(rows.Count - 1);
                }

                break;
            case ("one slot price per enclosure", "SlotCosts"):
                var seen = new HashSet<int>();
                // Keeps the first price row of each enclosure, since Add returns false for an id
                // already seen. ToList takes a copy because removing from the array while
                // enumerating it would throw.
                foreach (var row in rows.ToList())
                {
                    if (!seen.Add((int)row!["EnclosureId"]!))
                    {
                        rows.Remove(row);
                    }
                }

                break;
            case ("a video factor past the limit", "UpgradeVideoIncome"):
                rows[1]!["CurrentIncome"] = 5000;
                break;
        }

        return rows.ToJsonString();
    }

    private static string Translations()
    {
        // Starts from the full shipped texts and changes one, so the download is complete and
        // differs from the shipped set by its marker alone.
        var data = JsonNode.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "LanguageData", "translationData.json")))!;
        data["content"]!["en"]!["loading_play"] = ServedPlay;
        return data.ToJsonString();
    }
}
