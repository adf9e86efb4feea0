/*
 * Drives the server's web console through headless Chromium, then boots the game against the same
 * server to check that the price published in the browser is the price a sale pays. The
 * constructor starts the server on a temporary folder and stores the password that the browser
 * later types. The steps depend on each other: sign in, copy 0.1.0 into a draft, edit, forecast,
 * publish, with a wait for the page's answer between them. The game world boots only after the
 * browser has closed and 0.1.1 is in the store.
 */
using System.Text.Json.Nodes;
using Brambleton.ConfigServer;
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.Trade;
using Brambleton.Tests.World;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Config.Server;

/// <summary>The console in a real browser (Debian's chromium, headless, through chromedriver): a designer signs
/// in, changes a price, has a wrong value refused in the game's words, publishes, and the game then plays with the
/// new price.</summary>
public sealed class ConsoleBrowserTests : IDisposable
{
    private const string Password = "a long enough password";
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;

    public ConsoleBrowserTests()
    {
        // The assets folder is passed as the seed; the test relies on version 0.1.0 being in the
        // store once this returns.
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
        AdminPassword.Set(_server.Store, Password);
    }

    public void Dispose()
    {
        // The server goes first because its data lies inside the folder that is deleted next.
        _server.Dispose();
        _folder.Dispose();
    }

    [ToolFact("chromium", "chromedriver")]
    public void ADesignerChangesAPrice_AWrongValueIsRefused_AndThePublishedPriceIsWhatTheGamePays()
    {
        // The expected price is derived from the stored sheet, so the test survives a change of
        // the seeded figure: an income of 10 would become 14.
        int income = Products(_server.SheetText("0.1.0", "Products"))[0]!["Income"]!.GetValue<int>();
        int newIncome = income + 4;
        // The profile lies in the temporary folder, so the browser must be closed before Dispose
        // deletes it; the block's end does that.
        using (ChromeDriver browser = Browser(Path.Combine(_folder.Path, "chromium")))
        {
            // WebDriverWait retries when an element is not found, so the lambdas below can look
            // for elements that the page has yet to create.
            var wait = new WebDriverWait(browser, TimeSpan.FromSeconds(30));
            browser.Navigate().GoToUrl(_server.BaseUrl + "/console/");
            wait.Until(b => b.FindElement(By.Id("password")).Displayed);
            browser.FindElement(By.Id("password")).SendKeys("not it" + Keys.Enter);
            wait.Until(b => b.FindElement(By.Id("message")).Text.Contains("Wrong password", StringComparison.Ordinal));

            // Without clearing, the rejected text could remain in the field and be joined to the
            // right password.
            browser.FindElement(By.Id("password")).Clear();
            browser.FindElement(By.Id("password")).SendKeys(Password + Keys.Enter);
            IWebElement copy = wait.Until(b => b.FindElement(By.CssSelector("tr[data-version='0.1.0'] button")));
            Shot(browser, "console-versions");
            copy.Click();

            wait.Until(b => b.Url.Contains("draft.html", StringComparison.Ordinal));
            wait.Until(b => b.FindElement(By.CssSelector("a[data-sheet='Products']"))).Click();
            IWebElement cell = wait.Until(b => Cell(b, 0, "Income"));
            Type(cell, newIncome.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Waiting for this message means the edit has been answered before the next one
            // replaces the message.
            wait.Until(b => b.FindElement(By.Id("message")).Text.StartsWith("Saved Products row 0 Income", StringComparison.Ordinal));

            IWebElement harvest = Cell(browser, 0, "HarvestTime");
            // Kept to prove that a refused edit leaves the earlier value in the cell.
            string harvestBefore = harvest.GetAttribute("value")!;
            Type(harvest, "-5");
            wait.Until(b => b.FindElement(By.Id("message")).Text.Contains("The game would refuse this: Products row 0 takes -5 s", StringComparison.Ordinal));
            // The cell is looked up afresh, so the check holds even if the page has replaced the
            // input element.
            Assert.Equal(harvestBefore, Cell(browser, 0, "HarvestTime").GetAttribute("value"));
            Assert.Contains("refused", Cell(browser, 0, "HarvestTime").GetAttribute("class"), StringComparison.Ordinal);
            Shot(browser, "console-draft-refused");

            // A forecast of one day and one seed: progress in the page, then the two curves and the figures.
            Type(browser.FindElement(By.Id("days")), "1", enter: false);
            Type(browser.FindElement(By.Id("seeds")), "1", enter: false);
            browser.FindElement(By.Id("forecast")).Click();
            // Any text here shows that the run has begun; the separate wait below gives the
            // simulation up to 120 seconds, beyond the usual 30.
            wait.Until(b => b.FindElement(By.Id("forecast-state")).Text.Length > 0);
            new WebDriverWait(browser, TimeSpan.FromSeconds(120)).Until(b => b.FindElement(By.Id("forecast-state")).Text == "done");
            Assert.Equal(2, browser.FindElements(By.CssSelector("#curve polyline")).Count);
            Assert.Equal(2, browser.FindElements(By.CssSelector("#figures tbody tr")).Count);
            Shot(browser, "console-forecast");

            browser.FindElement(By.Id("publish")).Click();
            wait.Until(b => b.FindElement(By.Id("message")).Text.StartsWith("Published as 0.1.1", StringComparison.Ordinal));
        }

        Assert.Equal("0.1.1", _server.Store.Versions()[^1].Number);
        using var world = new TestWorld();
        var farm = TradeFixture.Farm(world);
        // Five in stock covers the wish for three below, so the sale can be served in full.
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 5;
        farm.Customers.Add(TradeFixture.Wish(0, 3));
        farm.CustomerProcess = TradeFixture.StoredTimer(world, 60, 0);
        // The savegame is stored through the callback that runs before the scene, so that loading
        // finds this farm.
        BootUntilReady(world, () => StoredSettings.SetString(Savegame.Key, Savegame.Write(farm)));

        // Checking the loaded sheet first tells a failed download apart from a fault in the sale.
        Assert.Equal(newIncome, world.Config.GetConfig<ProductsConfigItem>((int)ConfigSheetIds.Products, 0)!.Income);
        world.Tap(Loadingscene.Instance!.BtnPlay!);
        world.Frames(30);
        world.TapCustomer(Assert.Single(world.Customers().Customer));
        // Three pieces at the new price: with an income raised from 10 to 14, the gold must be
        // exactly 42.
        Assert.Equal(3 * newIncome, world.Player.Gold);
    }

    /// <summary>With BRAMBLETON_CONSOLE_SHOTS set to a folder, the pages are saved there as PNG (for the docs).</summary>
    private static void Shot(ChromeDriver browser, string name)
    {
        // The pattern rejects both an unset and an empty variable, so an ordinary run writes no
        // pictures.
        if (Environment.GetEnvironmentVariable("BRAMBLETON_CONSOLE_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            browser.GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
        }
    }

    private void BootUntilReady(TestWorld world, Action beforeScene)
    {
        world.Boot(_server.BaseUrl, timeoutSeconds: 10, beforeScene: beforeScene, maxFrames: 0, apiToken: LiveServer.Token);
        // Each turn runs one frame and sleeps a millisecond, which gives the server's threads time
        // to answer. The loop ends when the scene is ready, after 3000 turns, or at once if there
        // is no scene instance; the assertion below then decides.
        for (int i = 0; i < 3000 && Loadingscene.Instance is { IsReady: false }; i++)
        {
            world.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(Loadingscene.Instance!.IsReady);
    }

    /// <summary>Types over a cell's text as a person does (select all, type, Enter), so the cell changes once.</summary>
    private static void Type(IWebElement cell, string text, bool enter = true)
    {
        // Selecting everything first makes the typed text replace the old value instead of being
        // added to it.
        cell.SendKeys(Keys.Control + "a");
        cell.SendKeys(enter ? text + Keys.Enter : text);
    }

    /// <summary>
    /// Throws when no such input exists; inside a wait that only means another try, outside one it
    /// fails the test.
    /// </summary>
    private static IWebElement Cell(IWebDriver browser, int row, string column) =>
        browser.FindElement(By.CssSelector($"input[data-row='{row}'][data-column='{column}']"));

    private static JsonArray Products(string text) => (JsonArray)JsonNode.Parse(text)!;

    /// <summary>Debian's chromium through Debian's chromedriver, headless, with a profile of its own and nothing that
    /// reaches beyond this machine.</summary>
    internal static ChromeDriver Browser(string profile)
    {
        var options = new ChromeOptions { BinaryLocation = ToolFactAttribute.Find("chromium") ?? "/usr/bin/chromium" };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--disable-quic", "--user-data-dir=" + profile, "--window-size=1400,1000");
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            // Chromium will not start as root with its sandbox; users of the console are not root.
            options.AddArgument("--no-sandbox");
        }

        string driver = ToolFactAttribute.Find("chromedriver") ?? "/usr/bin/chromedriver";
        // The service takes the folder and the file name separately, so the found path is split.
        ChromeDriverService service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        // The 60 seconds limit each single command to the driver, apart from the waits in the
        // test.
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }
}
