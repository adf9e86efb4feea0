using System.Collections;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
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
        BtnSavegame?.SetActive(false);
    }

    protected override void Start()
    {
        if (StoredSettings.HasKey(Savegame.Key) && LoadGame())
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
            PlayerData = PlayerData.NewGame(EngineRandom.Range(0, int.MaxValue), GenerateUserId());
            _hasPlayerData = true;
            TrackingManager.Initialize();
            TrackingManager.TrackOpenInstall(TrackingManager.Events.install);
            TrackingManager.TrackOpenInstall(TrackingManager.Events.open);
            Log.Info("USER ID: " + PlayerData.UserId);
            PlayerUI.PlayerUIInstance?.DisplayGoldAmount(PlayerData.Gold);
        }

        CalculateCellsizeSwipeList();
        InitializeManager();
    }

    protected override void Update()
    {
        // A desktop game can be killed at any moment: write the savegame every minute of play as well.
        _sinceAutosave += Time.UnscaledDeltaTime;
        if (_isInitialized && _sinceAutosave >= _autosaveSeconds)
        {
            _sinceAutosave = 0;
            SaveGame();
            if (StoredSettings.Save())
            {
                Log.Info("Autosave: savegame written, logout time " + PlayerData.LogoutTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (Input.GetKey(Key.Escape) && !_openExitDialog)
        {
            StartCoroutine(BackButtonAndroid());
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveGame();
            StoredSettings.Save();
        }
        else if (_isInitialized)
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

        Savegame.Save(PlayerData);
    }

    /// <summary>Deletes the savegame and boots again from the loading scene.</summary>
    public void ClearSavegame()
    {
        ModuleManager.UnregisterAllModules();
        var configHost = (_configModule as Component)?.GameObject;
        if (configHost is not null)
        {
            Destroy(configHost);
        }

        StoredSettings.DeleteKey(Savegame.Key);
        SceneManager.LoadScene("LoadingScene");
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

    /// <summary>Reads the stored savegame. An unreadable one is kept aside (setting and file) and logged, and a
    /// new game starts; the player's old data is never destroyed silently.</summary>
    private bool LoadGame()
    {
        string text = StoredSettings.GetString(Savegame.Key);
        var salvaged = new List<string>();
        if (!Savegame.TryRead(text, out var data, out string error) || data is null)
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
        var repairs = SavegameRepair.Run(data, _configModule);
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
        StoredSettings.SetString(UnreadableKey, text);
        StoredSettings.DeleteKey(Savegame.Key);
        Log.Error($"The stored savegame cannot be read ({error}); it was kept in '{file}' and under '{UnreadableKey}', and a new game starts");
    }

    private static void KeepBeforeRepair(string text)
    {
        string file = KeepFile("savegame-before-repair", text);
        StoredSettings.SetString(SavegameRepair.BeforeRepairKey, text);
        Log.Warning($"The savegame was repaired; the document as it was is kept in '{file}' and under '{SavegameRepair.BeforeRepairKey}'");
    }

    /// <summary>Writes a copy of a stored document beside the settings; the path, also when writing failed.</summary>
    private static string KeepFile(string prefix, string text)
    {
        string file = Path.Combine(Application.PersistentDataPath, $"{prefix}-{Clock.UtcNow:yyyyMMdd-HHmmss}.json");
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.WriteAllText(file, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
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
            dialogs.CloseOpenedDialog();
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
    }

    private static void PlayClick() => SoundManager.PlayEffect("snd_click");
}
