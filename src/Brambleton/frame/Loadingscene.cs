using System.Collections;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Core.UI;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.ConfigModule.Server;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Frame;

/// <summary>The boot: music, translations, sheets (downloaded or shipped), the game scene loaded underneath,
/// then the play button and the legal links.</summary>
public class Loadingscene : Behaviour
{
    public const string SceneName = "LoadingScene";
    public const string PrivacyBaseUrlKey = "legal.privacyBaseUrl";
    public const string SiteBaseUrlKey = "legal.baseUrl";

    public const string MusicObjectName = "Music";

    public GameObject? Music;

    public Button? BtnPlay;

    public Image? ImgBackground;

    public Image? ImgLogo;

    public Image? ImgBtnPlay;

    public Text? TxtBtnPlay;

    public Button? BtnPrivacy;

    public Button? BtnTerms;

    public Button? BtnImprint;

    public Button? BtnAnalyticsPrivacy;

    /// <summary>Tells the address of a legal page that no browser could open; hidden until then.</summary>
    public Text? TxtLegalAddress;

    /// <summary>The boot's progress, from translations to the loaded game scene.</summary>
    public FillbarWidget? Progress;

    /// <summary>The configuration module of this scene, registered at creation.</summary>
    public ConfigModule? SceneConfigModule;

    private TranslationModule? _translationModule;
    private IConfigModule? _configModule;
    private bool _configRequested;
    private bool _sheetsLoaded;
    private double _phaseStarted;

    /// <summary>Raised as the boot passes its phases: "translations", "sheets", "game_scene", "ready".</summary>
    public static event Action<string>? PhaseReached;

    /// <summary>The loading screen alive now.</summary>
    public static Loadingscene? Instance { get; private set; }

    /// <summary>True once the play button shows.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Seconds a phase may wait for a server before the boot goes on without it.</summary>
    public static float BootTimeoutSeconds => (float)ServerSettings.RequestTimeoutSeconds;

    protected override void Awake()
    {
        Instance = this;
        if (KeptMusic() is { } kept)
        {
            // Back here after the savegame was cleared: the music kept from the first boot plays on, without a gap
            // and without a second copy that the music switch would not reach.
            if (Music is not null && Music != kept)
            {
                Destroy(Music);
            }

            Music = kept;
        }
        else
        {
            StartMusic();
        }

        _translationModule = FindObjectOfType<TranslationModule>(true);
        if (_translationModule is null)
        {
            var host = new GameObject("TranslationModule");
            _translationModule = host.AddComponent<TranslationModule>();
        }

        DontDestroyOnLoad(_translationModule.GameObject);
        _translationModule.SetTranslationModule(ServerSettings.ApiToken, ServerSettings.Version);

        if (SceneConfigModule is not null)
        {
            _configModule = ModuleManager.RegisterModule<IConfigModule>(SceneConfigModule);
            DontDestroyOnLoad(SceneConfigModule.GameObject);
        }

        TranslationModule.OnLanguageLoaded -= TranslationModule_OnLanguageLoaded;
        TranslationModule.OnLanguageLoaded += TranslationModule_OnLanguageLoaded;
        Browser.OpenFailed -= ShowLegalAddress;
        Browser.OpenFailed += ShowLegalAddress;
        TxtLegalAddress?.GameObject.SetActive(false);
        _phaseStarted = RealTime.Seconds;
        ModuleManager.RegisterModule(_translationModule);
        if (Music is not null)
        {
            DontDestroyOnLoad(Music);
        }

        SetLinksActive(false);
        BtnPlay?.GameObject.SetActive(false);
        SetProgress(0.1f);
    }

    protected override void Update()
    {
        // A server that never answers must not hold the boot: after the time-out the phase counts as failed.
        // Real time, not frame time: a headless run with --frames races through frames long before a server could
        // answer.
        double waited = RealTime.Seconds - _phaseStarted;
        if (!_configRequested)
        {
            if (waited >= BootTimeoutSeconds)
            {
                Log.Warning("The translations did not load in time; the boot goes on");
                TranslationModule_OnLanguageLoaded();
            }

            return;
        }

        if (!_sheetsLoaded && waited >= BootTimeoutSeconds)
        {
            Log.Warning("The configuration server did not answer in time; the shipped sheets are used");
            OnDownLoadEvent(this, new ConfigServerHandlerArgs { Success = false, Reasons = ServerFailReasons.Various });
        }
    }

    protected override void OnDestroy()
    {
        TranslationModule.OnLanguageLoaded -= TranslationModule_OnLanguageLoaded;
        Browser.OpenFailed -= ShowLegalAddress;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnClickPlay()
    {
        Scenes.BootEvents.Phase("play");
        Fade(ImgBackground);
        Fade(ImgLogo);
        Fade(ImgBtnPlay);
        if (TxtBtnPlay is not null)
        {
            TxtBtnPlay.Color = TxtBtnPlay.Color.WithAlpha(0);
        }

        if (BtnPlay is not null)
        {
            BtnPlay.Interactable = false;
        }

        SceneManager.UnloadSceneAsync(SceneName);
    }

    public void OnClickPrivacy() => OpenLegal(LegalUrl(PrivacyBaseUrlKey, "/mprivacy"));

    public void OnClickTerms() => OpenLegal(LegalUrl(SiteBaseUrlKey, "/terms"));

    public void OnClickImprint() => OpenLegal(LegalUrl(SiteBaseUrlKey, "/imprint"));

    /// <summary>Where no browser can be opened, the player is told the address to type in elsewhere.</summary>
    public void ShowLegalAddress(string url)
    {
        if (TxtLegalAddress is null)
        {
            return;
        }

        // Without the text (texts not loaded, a sheet without the key), the address alone is what matters.
        string text = _translationModule?.GetTranslation(TranslationKeys.LoadingNoBrowser) ?? string.Empty;
        TxtLegalAddress.Value = text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", url, StringComparison.Ordinal) : url;
        TxtLegalAddress.GameObject.SetActive(true);
    }

    private void OpenLegal(string url)
    {
        TxtLegalAddress?.GameObject.SetActive(false);
        if (!Browser.OpenUrl(url))
        {
            ShowLegalAddress(url);
        }
    }

    /// <summary>A legal page: its base URL from the settings and its fixed path.</summary>
    public static string LegalUrl(string baseKey, string path) => ServerSettings.BaseUrl(BuildSettings.Current.GetString(baseKey)) + path;

    /// <summary>The music player an earlier boot kept across scene loads, if one is alive.</summary>
    private GameObject? KeptMusic()
    {
        foreach (var scene in SceneManager.AllLiveScenes())
        {
            if (scene == GameObject.Scene)
            {
                continue;
            }

            foreach (var root in scene.RootObjects)
            {
                if (root != Music && root.Name == MusicObjectName && !root.IsDestroyed && !root.IsPendingDestroy && root.GetComponent<AudioSource>() is not null)
                {
                    return root;
                }
            }
        }

        return null;
    }

    private void StartMusic()
    {
        if (Music is null)
        {
            return;
        }

        var source = Music.GetComponent<AudioSource>() ?? Music.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Audio/snd_background");
        source.Volume = 0.7f;
        source.Loop = true;
        if (StoredSettings.HasKey(SoundManager.MusicKey))
        {
            source.Mute = StoredSettings.GetString(SoundManager.MusicKey) == SoundManager.Off;
        }

        source.Play();
    }

    private void TranslationModule_OnLanguageLoaded()
    {
        if (_configRequested)
        {
            return;
        }

        _configRequested = true;
        _ = _translationModule?.IsTranslationLoaded();
        Phase("translations");
        SetProgress(0.3f);
        _phaseStarted = RealTime.Seconds;
        LoadConfigModule();
    }

    private void LoadConfigModule()
    {
        if (_configModule is null)
        {
            OnDownLoadEvent(this, new ConfigServerHandlerArgs { Success = false, Reasons = ServerFailReasons.Various });
            return;
        }

        _configModule.SetSerializer(new Tolmar.Modules.ConfigModule.FullJsonSerializer());
        _configModule.ApiToken = ServerSettings.ApiToken;
        _configModule.GameConfigVersion = ServerSettings.Version;
        _configModule.ShowDebugLogs = true;
        _configModule.ConfigDownloadHandler -= OnDownLoadEvent;
        _configModule.ConfigDownloadHandler += OnDownLoadEvent;
        _configModule.DownloadAll(true, () => { });
    }

    private void OnDownLoadEvent(object? sender, ConfigServerHandlerArgs args)
    {
        if (_sheetsLoaded)
        {
            return;
        }

        _sheetsLoaded = true;
        if (_configModule is not null)
        {
            _configModule.ConfigDownloadHandler -= OnDownLoadEvent;
            bool shipped = !args.Success;
            if (shipped && sender != this)
            {
                Log.Warning($"The sheets could not be downloaded ({args.Reasons}); the shipped sheets are used");
            }

            if (args.Success)
            {
                GameSheets.LoadAllByName(_configModule);
                var problems = SheetCheck.Problems(_configModule);
                var farm = problems.Count == 0 ? SheetCheck.FarmProblems(_configModule, StoredFarm()) : [];
                if (problems.Count > 0)
                {
                    // A broken download must not reach the game; the shipped set is known to fit together.
                    Log.Warning("The downloaded sheets cannot be played (" + Summary(problems) + "); the shipped sheets are used");
                    _configModule.GetSheets().Clear();
                    shipped = true;
                }
                else if (farm.Count > 0)
                {
                    // What the player built is never removed because of a sheet.
                    Log.Warning("The downloaded sheets do not hold this farm (" + Summary(farm) + "); the shipped sheets are used");
                    _configModule.GetSheets().Clear();
                    shipped = true;
                }
            }

            if (shipped)
            {
                GameSheets.LoadAllFromResources(_configModule);
                var damaged = SheetCheck.Problems(_configModule);
                if (damaged.Count > 0)
                {
                    Log.Error("The shipped sheets are damaged (" + Summary(damaged) + "); the game may not play as intended");
                }
                else if (SheetCheck.FarmProblems(_configModule, StoredFarm()) is { Count: > 0 } farm)
                {
                    Log.Error("The shipped sheets do not hold this farm (" + Summary(farm) + "); the savegame repair keeps the farm as it was aside");
                }
            }
        }

        Phase("sheets");
        SetProgress(0.6f);
        StartCoroutine(LoadScene());
    }

    private static string? StoredFarm() => StoredSettings.HasKey(Savegame.Key) ? StoredSettings.GetString(Savegame.Key) : null;

    private static string Summary(List<string> problems) =>
        string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $" and {problems.Count - 5} more" : string.Empty);

    /// <summary>Longest the Play button waits for the game scene's pictures; a slow disk never blocks it.</summary>
    private const float PictureWaitSeconds = 5f;

    private IEnumerator LoadScene()
    {
        var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        while (!op.IsDone)
        {
            yield return null;
        }

        Phase("game_scene");
        SetProgress(1f);
        // One more frame lets the game's managers start under the loading screen.
        yield return null;
        // Their pictures are read in the background from their first frame; Play shows the farm whole.
        double waitUntil = Time.UnscaledTime + PictureWaitSeconds;
        while (PictureLoading.Pending > 0 && Time.UnscaledTime < waitUntil)
        {
            yield return null;
        }

        Progress?.GameObject.SetActive(false);
        BtnPlay?.GameObject.SetActive(true);
        SetLinksActive(true);
        IsReady = true;
        PhaseReached?.Invoke("ready");
        if (BtnPlay is not null)
        {
            Scenes.BootEvents.ShowPlay(BtnPlay);
        }
    }

    private void SetLinksActive(bool active)
    {
        BtnPrivacy?.GameObject.SetActive(active);
        BtnTerms?.GameObject.SetActive(active);
        BtnImprint?.GameObject.SetActive(active);
        BtnAnalyticsPrivacy?.GameObject.SetActive(active);
    }

    private void SetProgress(float value)
    {
        if (Progress is not null)
        {
            Progress.Value = value;
        }
    }

    private static void Fade(Image? image)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(0);
        }
    }

    private static void Phase(string name)
    {
        PhaseReached?.Invoke(name);
        Scenes.BootEvents.Phase(name);
    }

    /// <summary>Forgets the boot listeners; a fresh engine run starts here.</summary>
    /// <summary>Forgets the listeners and the instance; a new run starts clean.</summary>
    public static void ResetStatics()
    {
        PhaseReached = null;
        Instance = null;
    }
}
