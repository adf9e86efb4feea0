using System.Collections;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>The backbone of the game scene: owns the savegame, starts the managers in their fixed order, writes
/// the savegame on pause and quit, re-anchors the timers on resume, the back key and the three views.</summary>
public class GameManager : Behaviour
{
    /// <summary>Where an unreadable savegame is kept before a new game replaces it.</summary>
    public const string UnreadableKey = "Savegame.unreadable";

    /// <summary>Kept documents per key in the stored settings, the first one included; later ones live in files only.</summary>
    public const int MaxKeptCopies = 10;

    public static GameManager? GameManagerInstance;

    /// <summary>Seconds of play between two automatic saves, unless the build setting says otherwise.</summary>
    public const float DefaultAutosaveSeconds = 60f;

    /// <summary>Build setting for the autosave interval (the crash tests shorten it).</summary>
    public const string AutosaveSecondsKey = "game.autosaveSeconds";

    /// <summary>The autosave interval of this run: the build setting when it is a positive number, else 60 s.</summary>
    public static float AutosaveSeconds
    {
        get
        {
            double seconds = BuildSettings.Current.GetDouble(AutosaveSecondsKey, DefaultAutosaveSeconds);
            return seconds > 0 ? (float)seconds : DefaultAutosaveSeconds;
        }
    }

    public PlayerData PlayerData = new();

    public GameObject? ShopUi;

    public GameObject? AchievementUi;

    public GameObject? BtnAchievementsQuestion;

    public GameObject? FarmButton;

    public RectTransform? Enclosures;

    public float ScreenAspect;

    public GameObject? BtnSavegame;

    private bool _isInitialized;
    private bool _openExitDialog;
    private Coroutine? _backRoutine;
    private bool _hasPlayerData;
    private float _sinceAutosave;
    private float _autosaveSeconds = DefaultAutosaveSeconds;
    private IProcessModule? _processModule;
    private IConfigModule? _configModule;

    public IConfigModule? ConfigModule => _configModule;

    public bool IsInitialized => _isInitialized;

    protected override void Awake()
    {
        GameManagerInstance = this;
        _autosaveSeconds = AutosaveSeconds;
        _configModule = ModuleManager.GetModule<IConfigModule>();
        _processModule = ModuleManager.RegisterModule<IProcessModule>(new ProcessModule());
        _processModule?.SetTime(Clock.UtcNow);
        RealTime.WallClockMoved -= OnWallClockMoved;
        RealTime.WallClockMoved += OnWallClockMoved;
        BtnSavegame?.SetActive(false);
    }

    protected override void Start()
    {
        string? stored = StoredSettings.HasKey(Savegame.Key) ? StoredSettings.GetString(Savegame.Key) : null;
        if (stored is not null && LoadGame())
        {
            if (PlayerData.UID == 0)
            {
                PlayerData.UID = GenerateUserId();
                SaveGame();
                Log.Info("UID : " + PlayerData.UID);
            }

            TrackingManager.Initialize();
            TrackingManager.TrackOpenInstall(TrackingManager.Events.open);
            Log.Info("USER ID: " + PlayerData.UserId);
        }
        else
        {
            stored = null;
            PlayerData = PlayerData.NewGame(EngineRandom.Range(0, int.MaxValue), GenerateUserId());
            _hasPlayerData = true;
            TrackingManager.Initialize();
            TrackingManager.TrackOpenInstall(TrackingManager.Events.install);
            TrackingManager.TrackOpenInstall(TrackingManager.Events.open);
            Log.Info("USER ID: " + PlayerData.UserId);
            PlayerUI.PlayerUIInstance?.DisplayGoldAmount(PlayerData.Gold);
        }

        CalculateCellsizeSwipeList();
        try
        {
            InitializeManager();
            Savegame.WarmUp(StoredSettings.GetString(Savegame.Key));
        }
        catch (Exception e) when (stored is not null)
        {
            // A farm the managers cannot set up would fail the same way at every start: it is kept aside like an
            // unreadable one and the game boots again with a new farm.
            _hasPlayerData = false;
            _isInitialized = false;
            KeepUnreadable(stored, $"it cannot be set up: {e}");
            Reboot();
        }
    }

    protected override void Update()
    {
        // A desktop game can be killed at any moment: write the savegame every minute of play as well.
        _sinceAutosave += Time.UnscaledDeltaTime;
        if (_isInitialized && _sinceAutosave >= _autosaveSeconds)
        {
            _sinceAutosave = 0;
            SaveGame();
            // Told once the file is on disk, which may be on the store's writer thread.
            string logout = PlayerData.LogoutTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
            StoredSettings.Save(written =>
            {
                if (written)
                {
                    Log.Info("Autosave: savegame written, logout time " + logout);
                }
            });
        }

        // Held, the key repeats every two seconds; each new press acts at once, as a desktop player expects.
        bool pressed = Input.GetKeyDown(Key.Escape);
        if ((pressed || Input.GetKey(Key.Escape)) && (pressed || !_openExitDialog) && !PopupShows())
        {
            if (_backRoutine is not null)
            {
                StopCoroutine(_backRoutine);
            }

            _backRoutine = StartCoroutine(BackButtonAndroid());
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveGame();
            StoredSettings.Save();
        }
        else
        {
            CountTimeAway();
        }
    }

    /// <summary>The machine slept without telling the window, or the player set the system time: the timers count
    /// it as time away, as after a resume.</summary>
    private void OnWallClockMoved(TimeSpan by)
    {
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The wall clock moved {(by < TimeSpan.Zero ? "back" : "forward")} by {by.Duration().TotalSeconds:0.###} s against the monotonic clock; the timers follow it"));
        CountTimeAway();
    }

    /// <summary>Re-anchors the process clock to the wall clock, once the timers have been restored.</summary>
    private void CountTimeAway()
    {
        if (_isInitialized)
        {
            ProcessManager.Instance?.UpdateAllProcesses();
        }
    }

    protected override void OnApplicationQuit()
    {
        SaveGame();
        StoredSettings.Save();
    }

    protected override void OnDestroy()
    {
        RealTime.WallClockMoved -= OnWallClockMoved;
        if (GameManagerInstance == this)
        {
            GameManagerInstance = null;
        }
    }

    /// <summary>Stamps the logout time and stores the savegame under "Savegame".</summary>
    public void SaveGame()
    {
        if (!_hasPlayerData)
        {
            // The game has not started yet: writing the empty record would replace the stored farm.
            return;
        }

        // A gift still on screen is stored with the farm rather than lost with the dialog.
        DialogContainer.Instance.Get<GiftDialog>()?.CreditToStock();
        Savegame.Save(PlayerData);
    }

    /// <summary>Deletes the savegame and boots again from the loading scene.</summary>
    public void ClearSavegame()
    {
        StoredSettings.DeleteKey(Savegame.Key);
        Reboot();
    }

    /// <summary>Unregisters the modules and boots again from the loading scene, as on a first start.</summary>
    private void Reboot()
    {
        if (!SceneManager.IsRegistered(Loadingscene.SceneName))
        {
            Log.Error("The loading scene is not registered; the game cannot boot again");
            return;
        }

        ModuleManager.UnregisterAllModules();
        var configHost = (_configModule as Component)?.GameObject;
        if (configHost is not null)
        {
            Destroy(configHost);
        }

        SceneManager.LoadScene(Loadingscene.SceneName);
    }

    public void OnClickFarmbutton()
    {
        ShopUi?.SetActive(false);
        AchievementUi?.SetActive(false);
        FarmButton?.SetActive(false);
        var manager = EnclosureManager.EnclosureManagerInstance;
        var records = PlayerData.EnclosuresSavegame?.EnclosureDatas;
        int current = manager?.CurrentEnclosure ?? 0;
        bool unlocked = records is not null && current >= 0 && current < records.Count && records[current].Unlocked;
        if (unlocked)
        {
            CustomerManager.Instance?.SetCustomerVisible(true);
            SuperCustomerManager.Instance?.SetSupercustomerVisible(true);
        }

        PlayerUI.PlayerUIInstance?.EnableStock();
        PlayerUI.PlayerUIInstance?.DisplaySpeedupButton(true);
        BtnAchievementsQuestion?.SetActive(false);
        PlayClick();
    }

    public void OnClickShopbutton()
    {
        ShopUi?.SetActive(true);
        AchievementUi?.SetActive(false);
        FarmButton?.SetActive(true);
        CustomerManager.Instance?.SetCustomerVisible(false);
        SuperCustomerManager.Instance?.SetSupercustomerVisible(false);
        PlayerUI.PlayerUIInstance?.DisableStock();
        PlayerUI.PlayerUIInstance?.DisplaySpeedupButton(false);
        BtnAchievementsQuestion?.SetActive(false);
        PlayClick();
    }

    public void OnClickAchievementbutton()
    {
        ShopUi?.SetActive(false);
        AchievementUi?.SetActive(true);
        FarmButton?.SetActive(true);
        CustomerManager.Instance?.SetCustomerVisible(false);
        SuperCustomerManager.Instance?.SetSupercustomerVisible(false);
        PlayerUI.PlayerUIInstance?.DisableStock();
        PlayerUI.PlayerUIInstance?.DisplaySpeedupButton(false);
        BtnAchievementsQuestion?.SetActive(true);
        int current = EnclosureManager.EnclosureManagerInstance?.CurrentEnclosure ?? 0;
        var record = PlayerData.EnclosuresSavegame?.EnclosureDatas.Find(e => e.ConfigId == current);
        if (record?.Config is { } config)
        {
            AchievementManager.Instance?.CheckIfAchievementIsReached(config.Name ?? string.Empty);
        }

        PlayClick();
    }

    /// <summary>A 16-digit id: the last 9 digits of a nanosecond count, the first 6 of the local ticks and up to 4
    /// random digits, cut to the last 16.</summary>
    public static long GenerateUserId()
    {
        string nano = NanoTime().ToString(System.Globalization.CultureInfo.InvariantCulture);
        string a = nano.Length > 9 ? nano[^9..] : nano.PadLeft(9, '0');
        string ticks = Clock.UtcNow.ToLocalTime().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string b = ticks[..Math.Min(6, ticks.Length)];
        string c = EngineRandom.Range(0, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ComposeUserId(a, b, c);
    }

    /// <summary>The concatenation and cut of the id's three parts.</summary>
    public static long ComposeUserId(string nanoPart, string ticksPart, string randomPart)
    {
        string s = nanoPart + ticksPart + randomPart;
        if (s.Length > 16)
        {
            s = s[^16..];
        }

        return long.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Cell width of the enclosure list by screen aspect: 580 from 1.7 up, 768 below.</summary>
    public static float CellWidthForAspect(float aspect) => aspect >= 1.7f ? 580f : 768f;

    private static long NanoTime()
    {
        long ticks = ElapsedTime.Ticks;
        return ticks * 10000 / 10000 * 100;
    }

    /// <summary>Reads the stored savegame. An unreadable one is kept aside (setting and file), logged and told to
    /// the player, and a new game starts; the player's old data is never destroyed silently.</summary>
    private bool LoadGame()
    {
        string text = StoredSettings.GetString(Savegame.Key);
        PlayerData? data;
        var salvaged = new List<string>();
        List<string> repairs;
        try
        {
            if (!Savegame.TryRead(text, out data, out string error) || data is null)
            {
                if (!SavegameRepair.TrySalvage(text, out data, salvaged) || data is null)
                {
                    KeepUnreadable(text, error);
                    return false;
                }

                Log.Warning($"The stored savegame could not be read as it is ({error}); {salvaged.Count} value(s) were left out or clamped");
                foreach (string line in salvaged)
                {
                    Log.Warning("Savegame repair: " + line);
                }
            }

            // Repaired before any manager reads it, so none of them meets a record it cannot place.
            repairs = SavegameRepair.Run(data, _configModule);
        }
        catch (Exception e)
        {
            // Whatever the reader or the repair did not foresee, the farm is kept, not lost.
            KeepUnreadable(text, e.ToString());
            return false;
        }

        if (salvaged.Count > 0 || repairs.Count > 0)
        {
            KeepBeforeRepair(text);
        }

        PlayerData = data;
        _hasPlayerData = true;
        Log.Info("Savegame loaded, logout time " + PlayerData.LogoutTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(PlayerData.Gold);
        return true;
    }

    private static void KeepUnreadable(string text, string error)
    {
        string file = KeepFile("savegame-unreadable", text);
        string key = Keep(UnreadableKey, text);
        StoredSettings.DeleteKey(Savegame.Key);
        Log.Error($"The stored savegame cannot be read ({error}); it was kept in '{file}' and under '{key}', and a new game starts");
        PlayerNotices.Post(PlayerNotices.SavegameUnreadable(file));
    }

    private static void KeepBeforeRepair(string text)
    {
        string file = KeepFile("savegame-before-repair", text);
        string key = Keep(SavegameRepair.BeforeRepairKey, text);
        Log.Warning($"The savegame was repaired; the document as it was is kept in '{file}' and under '{key}'");
    }

    /// <summary>Stores a kept document under its free key; the key, or a note that only the file holds it.</summary>
    private static string Keep(string key, string text)
    {
        if (FreeKey(key, text) is not { } free)
        {
            return $"no key ({MaxKeptCopies} copies are kept already)";
        }

        StoredSettings.SetString(free, text);
        return free;
    }

    /// <summary>
    /// The key a kept document goes under: <paramref name="key"/> itself when it is free or holds that very text,
    /// else the first free "key.2", "key.3", ...: a copy kept by an earlier start is never overwritten. Null when
    /// <see cref="MaxKeptCopies"/> are kept already.
    /// </summary>
    public static string? FreeKey(string key, string text)
    {
        string candidate = key;
        for (int n = 2; StoredSettings.HasKey(candidate); n++)
        {
            if (StoredSettings.GetString(candidate) == text)
            {
                break;
            }

            if (n > MaxKeptCopies)
            {
                return null;
            }

            candidate = $"{key}.{n}";
        }

        return candidate;
    }

    /// <summary>Writes a copy of a stored document beside the settings; the path, also when writing failed.</summary>
    private static string KeepFile(string prefix, string text)
    {
        string stamp = $"{prefix}-{Clock.UtcNow:yyyyMMdd-HHmmss}";
        string file = Path.Combine(Application.PersistentDataPath, stamp + ".json");
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            for (int n = 2; File.Exists(file); n++)
            {
                // A copy kept by an earlier start in the same second stays as it is.
                file = Path.Combine(Application.PersistentDataPath, $"{stamp}-{n}.json");
            }

            using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(JsonText.WellFormed(text)));
        }
        catch (Exception ex) when (IoFailure.Is(ex))
        {
            Log.Error($"The savegame could not be kept in '{file}': {ex.Message}");
        }

        return file;
    }

    private void CalculateCellsizeSwipeList()
    {
        ScreenAspect = (float)Screen.Height / Screen.Width;
        var list = EnclosureManager.EnclosureManagerInstance?.EndlessSwipeList;
        if (list is not null)
        {
            list.Cellsize = new System.Numerics.Vector2(CellWidthForAspect(ScreenAspect), list.Cellsize.Y);
        }
    }

    private void InitializeManager()
    {
        EnclosureManager.EnclosureManagerInstance?.Initialize();
        CustomerManager.Instance?.Initialize();
        ShopManager.Instance?.Initialize();
        DialogManager.Instance?.Initialize();
        RewardManager.Instance?.Initialize();
        TutorialManager.Instance?.Initialize();
        StatisticManager.Instance?.Initialize();
        AchievementManager.Instance?.Initialize();
        SoundManager.Instance?.Initialize();
        SuperCustomerManager.Instance?.Initialize();
        _isInitialized = true;

        if (!PlayerData.TutorialFinished)
        {
            if (PlayerData.TutorialStepOne)
            {
                TutorialManager.Instance?.ContinueWithTutorial();
            }
            else
            {
                TutorialManager.Instance?.TutorialStepOne();
            }
        }
    }

    private IEnumerator BackButtonAndroid()
    {
        _openExitDialog = true;
        var dialogs = DialogContainer.Instance;
        if (dialogs.IsDialogOpen)
        {
            // Only the dialog on top: the next press closes the one under it.
            dialogs.CloseTopmost();
        }
        else if ((ShopUi?.ActiveSelf ?? false) || (AchievementUi?.ActiveSelf ?? false))
        {
            OnClickFarmbutton();
        }
        else
        {
            dialogs.Get<ExitDialog>()?.Open();
        }

        yield return new WaitForSeconds(2f);
        _openExitDialog = false;
        _backRoutine = null;
    }

    /// <summary>A popup closes itself on the back key; the game leaves that press to it.</summary>
    private static bool PopupShows() => EngineObject.FindObjectOfType<Tolmar.Modules.PopupModule.PopupModule>() is { CurrentPopup: not null };

    private static void PlayClick() => SoundManager.PlayEffect("snd_click");
}
