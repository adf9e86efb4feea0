/*
 * Boots the loading screen in a TestWorld and follows it to a playable game: texts, sheets, game
 * scene, then the Play button. The boot runs without a server, against servers that hold back
 * their answer, and with pictures still pending, to show that waiting ends by itself. Other tests
 * follow the background music across scene changes and the legal links with or without a working
 * browser. Boot takes a hook that runs before the scene exists, and a frame limit; a limit of zero
 * shows the screen before any progress.
 */
using System.Net;
using System.Net.Sockets;
using Brambleton.Engine;
using Brambleton.Tests.Reliability;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Frame;

public class LoadingSceneTests
{
    [Fact]
    public void WithoutAServer_AllFiftyShippedSheetsLoad_AndPlayShowsOnlyOnceTheGameIsLoaded()
    {
        var phases = new List<string>();
        using var world = new TestWorld();
        // Subscribed before the scene exists, since the first phase could otherwise pass unheard
        // and the list compared below would be short.
        world.Boot(beforeScene: () => Loadingscene.PhaseReached += phases.Add);
        var loading = Loadingscene.Instance!;
        Assert.True(loading.IsReady);
        Assert.Equal(new[] { "translations", "sheets", "game_scene", "ready" }, phases);
        var config = ModuleManager.GetModule<IConfigModule>()!;
        var sheets = config.GetAllSheets();
        Assert.Equal(GameSheets.Count, sheets.Length);
        // A sheet's id is its index in GetSheets, so a sheet out of order fails here even though
        // the count is right.
        for (int id = 0; id < GameSheets.Count; id++)
        {
            Assert.Equal(GameSheets.SheetName(id), config.GetSheets()[id].Name);
        }

        Assert.True(loading.BtnPlay!.GameObject.ActiveSelf);
        Assert.NotNull(GameManager.GameManagerInstance);

        // Play removes only the loading scene. The game scene was loaded before the button showed,
        // and the music object and the config module must outlive the change.
        world.Tap(loading.BtnPlay);
        world.Frames(3);
        Assert.Null(SceneManager.GetSceneByName(Loadingscene.SceneName));
        Assert.NotNull(SceneManager.GetSceneByName("Game"));
        Assert.NotNull(GameObject.Find("Music"));
        Assert.NotNull(ModuleManager.GetModule<IConfigModule>());
    }

    [Fact]
    public void Play_WaitsForThePicturesTheWindowIsStillReading_ButNeverForever()
    {
        int pending = 3;
        try
        {
            using (var world = new TestWorld())
            {
                // The frame limit is needed because the boot cannot finish while three pictures
                // are pending. Once the count drops to zero, a single frame is enough to show
                // Play.
                world.Boot(beforeScene: () => PictureLoading.PendingCount = () => pending, maxFrames: 120);
                var loading = Loadingscene.Instance!;
                Assert.False(loading.IsReady);
                Assert.False(loading.BtnPlay!.GameObject.ActiveSelf);
                pending = 0;
                world.Frames(1);
                Assert.True(loading.IsReady);
            }

            // A picture that never arrives (a stalled disk) holds Play back for a few seconds only.
            pending = 1;
            using (var world = new TestWorld())
            {
                world.Boot(beforeScene: () => PictureLoading.PendingCount = () => pending);
                Assert.True(Loadingscene.Instance!.IsReady);
                // The count never leaves 1 here, so readiness can come only from the wait running
                // out, between 5 and 7 seconds after the start.
                Assert.InRange(Time.UnscaledTime, 5f, 7f);
            }
        }
        finally
        {
            // The hook is static and would hold up the boot of later tests if it stayed set, so it
            // is cleared even when an assertion fails.
            PictureLoading.PendingCount = null;
        }
    }

    [Fact]
    public void PlayAndLinksStayHiddenUntilTheGameSceneHasLoaded()
    {
        using var world = new TestWorld();
        // No frame runs, so the buttons must be hidden from the moment the scene is built.
        world.Boot(maxFrames: 0);
        var loading = Loadingscene.Instance!;
        Assert.False(loading.BtnPlay!.GameObject.ActiveSelf);
        Assert.False(loading.BtnPrivacy!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only the stored text "Off" mutes. A null row stores nothing and stands for a player who
    /// never touched the switch.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("On", false)]
    [InlineData("Off", true)]
    public void MusicIsMutedFromTheFirstFrameOnlyWhenSwitchedOff(string? stored, bool muted)
    {
        using var world = new TestWorld();
        world.Boot(beforeScene: () =>
        {
            if (stored is not null)
            {
                StoredSettings.SetString("Music", stored);
            }
        }, maxFrames: 0);
        var source = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(muted, source.Mute);
        Assert.True(source.Loop);
        Assert.Equal(0.7f, source.Volume, 3);
    }

    [Fact]
    public void AfterClearingTheSavegameOneMusicPlaysOn_AndTheSwitchMutesIt()
    {
        using var world = new TestWorld();
        world.Boot();
        world.Tap(Loadingscene.Instance!.BtnPlay!);
        world.Frames(3);
        var first = Playing();

        // Two rounds, because each return to the loading screen is a fresh chance to start a
        // second player.
        for (int round = 0; round < 2; round++)
        {
            GameManager.GameManagerInstance!.ClearSavegame();
            Assert.True(world.Headless.WaitForPlay(), "the loading screen came back without its Play button");
            world.Tap(Loadingscene.Instance!.BtnPlay!);
            world.Frames(3);
        }

        // The same player, never restarted: no gap and no second copy.
        Assert.Same(first, Playing());
        var settings = Tolmar.Core.UI.DialogContainer.Instance.Get<SettingsDialog>()!;
        settings.Open();
        world.Frames(30);
        world.Tap(world.Find("BtnMusic"));
        Assert.True(first.Mute);

        // Assert.Single fails on none as well as on two, so each call also proves that exactly one
        // source is playing the piece.
        static AudioSource Playing() => Assert.Single(
            EngineObject.FindObjectsOfType<AudioSource>(true), s => s.Clip?.Name == "snd_background" && s.IsPlaying);
    }

    [Fact]
    public void TheMusicIsTheShippedStereoPieceOfOverTwoMinutes_StreamedAndLooping()
    {
        using var world = new TestWorld();
        world.Boot(maxFrames: 0);
        var source = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        var clip = source.Clip!;
        Assert.EndsWith(".ogg", clip.SourcePath);
        Assert.True(clip.Streamed);
        Assert.Equal((2, 44100), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 120f, 600f);
        // The recorder lists what was streamed; a single entry means that the piece was opened
        // once and nothing else was streamed.
        Assert.Equal(new[] { "snd_background" }, Audio.Recorder!.Streamed);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AServerThatNeverAnswers_EndsTheBootOnTheShippedSheets()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint below.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Accepted connections are kept referenced and unanswered. A collected client would close
        // its socket, and the game would see a broken connection instead of silence.
        var held = new List<TcpClient>();
        // Accepting goes on until the listener is stopped in the finally block; the pending accept
        // then throws one of the two exceptions caught here, which ends the task quietly.
        var accept = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    held.Add(await listener.AcceptTcpClientAsync());
                }
            }
            catch (ObjectDisposedException)
            {
            }
            catch (SocketException)
            {
            }
        });
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var world = new TestWorld();
            var started = DateTime.UtcNow;
            // The short timeout keeps the test quick, as it passes in real time; the 30 seconds
            // checked below are only a generous upper bound.
            world.Boot($"http://127.0.0.1:{port}", timeoutSeconds: 0.5, maxFrames: 6000);
            Assert.True(Loadingscene.Instance!.IsReady);
            Assert.Equal(GameSheets.Count, ModuleManager.GetModule<IConfigModule>()!.GetAllSheets().Length);
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
        }
        finally
        {
            listener.Stop();
            held.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void TheBootTimeOutIsRealTime_FramesAloneDoNotEndIt()
    {
        // The reply is due after an hour, far beyond anything the test waits for, so only the
        // timeout can end a phase.
        using var server = new MisbehavingServer(_ => new Reply(200, [], TimeSpan.FromHours(1)));
        using var world = new TestWorld();
        world.Boot(server.BaseUrl, timeoutSeconds: 20, maxFrames: 0);

        // A minute of frames in no real time at all, as a headless run with --frames makes them.
        world.Runner.Frames(3600);
        Assert.False(Loadingscene.Instance!.IsReady);

        // Twenty real seconds a phase: the texts, then the sheets.
        for (int i = 0; i < 10 && !Loadingscene.Instance!.IsReady; i++)
        {
            // Two steps make 21 seconds and outlast one phase, so four cover both. The loop allows
            // ten and stops as soon as the screen is ready.
            world.AdvanceSeconds(10.5, frames: 30);
        }

        Assert.True(Loadingscene.Instance!.IsReady);
    }

    [Fact]
    public void LegalLinksOpenTheirPagesFromTheSettings()
    {
        using var world = new TestWorld();
        world.Boot();
        var opener = new RecordingUrlOpener();
        Browser.Opener = opener;
        var loading = Loadingscene.Instance!;
        world.Tap(loading.BtnPrivacy!);
        world.Tap(loading.BtnTerms!);
        world.Tap(loading.BtnImprint!);
        // The order matters: the addresses are compared in the order of the taps, privacy, terms,
        // imprint, so swapped buttons would fail.
        Assert.Equal(new[] { "https://privacy.example/mprivacy", "https://site.example/terms", "https://site.example/imprint" }, opener.OpenedUrls.Select(u => u.ToString()));
    }

    [Fact]
    public void ALegalPageNoBrowserCanOpen_IsGivenAsAnAddress_AtOnceOrWhenTheHelperFailsLater()
    {
        using var world = new TestWorld();
        world.Boot();
        var loading = Loadingscene.Instance!;
        var note = loading.TxtLegalAddress!;
        Assert.False(note.GameObject.ActiveInHierarchy);

        // No helper to start a browser with (xdg-open missing).
        Browser.Opener = new RefusingUrlOpener();
        // The opener returns false during the tap itself, so the note is up without another frame.
        world.Tap(loading.BtnPrivacy!);
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Contains("https://privacy.example/mprivacy", note.Value);
        Assert.StartsWith("No web browser could be opened", note.Value);

        // The helper started, then ended with an error: told on the next frame.
        Browser.Opener = new RecordingUrlOpener();
        // This opener accepts the address, so the tap also takes away the note left from the
        // privacy link. The failure reported afterwards must bring it back with the imprint's
        // address, not the earlier one.
        world.Tap(loading.BtnImprint!);
        Assert.False(note.GameObject.ActiveInHierarchy);
        Browser.ReportFailure(new Uri("https://site.example/imprint"), "xdg-open ended with exit code 3");
        world.Frames(1);
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Contains("https://site.example/imprint", note.Value);

        // The note is on the canvas and clear of the links.
        var canvas = new Brambleton.Engine.Rect(0, 0, world.Width, world.Height);
        var bounds = note.Transform.WorldBounds;
        Assert.True(bounds.XMin >= 0 && bounds.XMax <= canvas.XMax && bounds.YMin >= 0 && bounds.YMax <= canvas.YMax);
        // Y grows upwards: the note's lower edge must lie at or above the upper edge of the
        // privacy link.
        Assert.True(bounds.YMin >= loading.BtnPrivacy!.Transform.WorldBounds.YMax, "the note covers the links");
    }

    /// <summary>
    /// Answers false at once, as when no browser can be started, which is the immediate failure;
    /// the later one comes through Browser.ReportFailure.
    /// </summary>
    private sealed class RefusingUrlOpener : IUrlOpener
    {
        public bool Open(Uri url) => false;
    }
}
