using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.UI;

/// <summary>
/// What the interface widgets ask of the game's managers. The managers set these when they start; until then
/// every hook answers as if nothing were there (no savegame, no sound, no timers), so the widgets run alone.
/// </summary>
public static class UiHooks
{
    private static Func<PlayerData?> _playerData = NoPlayerData;
    private static Action<string> _playSound = NoSound;
    private static Func<ITextLookup?> _translations = NoTranslations;
    private static Action _startRewardProcess = Nothing;
    private static Action _checkTutorialSteps = Nothing;
    private static Func<Processor?> _customerProcessor = NoProcessor;
    private static Func<bool> _enclosuresInitialized = No;
    private static Func<int> _currentEnclosure = Zero;
    private static Func<int, string?> _enclosureName = NoName;
    private static Action _openSettingsDialog = OpenSettingsByClassName;

    /// <summary>The live savegame (the game manager's <c>PlayerData</c>).</summary>
    public static Func<PlayerData?> PlayerData
    {
        get => _playerData;
        set => _playerData = value ?? NoPlayerData;
    }

    /// <summary>Plays a named clip once, not looped, if the sound manager allows sounds.</summary>
    public static Action<string> PlaySound
    {
        get => _playSound;
        set => _playSound = value ?? NoSound;
    }

    /// <summary>The translation module.</summary>
    public static Func<ITextLookup?> Translations
    {
        get => _translations;
        set => _translations = value ?? NoTranslations;
    }

    /// <summary>The reward manager's <c>StartRewardProcess()</c>.</summary>
    public static Action StartRewardProcess
    {
        get => _startRewardProcess;
        set => _startRewardProcess = value ?? Nothing;
    }

    /// <summary>The tutorial manager's <c>CheckTutorialSteps()</c>.</summary>
    public static Action CheckTutorialSteps
    {
        get => _checkTutorialSteps;
        set => _checkTutorialSteps = value ?? Nothing;
    }

    /// <summary>The customer manager's processor of the next-customer timer.</summary>
    public static Func<Processor?> CustomerProcessor
    {
        get => _customerProcessor;
        set => _customerProcessor = value ?? NoProcessor;
    }

    /// <summary>The enclosure manager's <c>IsInitialized</c>.</summary>
    public static Func<bool> EnclosuresInitialized
    {
        get => _enclosuresInitialized;
        set => _enclosuresInitialized = value ?? No;
    }

    /// <summary>The enclosure manager's <c>CurrentEnclosure</c>: the page in view.</summary>
    public static Func<int> CurrentEnclosure
    {
        get => _currentEnclosure;
        set => _currentEnclosure = value ?? Zero;
    }

    /// <summary>The <c>Name</c> of the enclosure configuration row at a position (sheet 0).</summary>
    public static Func<int, string?> EnclosureName
    {
        get => _enclosureName;
        set => _enclosureName = value ?? NoName;
    }

    /// <summary>Opens the settings dialog (bound to the settings button).</summary>
    public static Action OpenSettingsDialog
    {
        get => _openSettingsDialog;
        set => _openSettingsDialog = value ?? OpenSettingsByClassName;
    }

    /// <summary>Back to the answers of a game without managers.</summary>
    public static void Reset()
    {
        _playerData = NoPlayerData;
        _playSound = NoSound;
        _translations = NoTranslations;
        _startRewardProcess = Nothing;
        _checkTutorialSteps = Nothing;
        _customerProcessor = NoProcessor;
        _enclosuresInitialized = No;
        _currentEnclosure = Zero;
        _enclosureName = NoName;
        _openSettingsDialog = OpenSettingsByClassName;
    }

    /// <summary>Every static of the interface back to a fresh start: these hooks, the dialog register and its
    /// events, the head-up display's instance. A new engine run (or test) starts here.</summary>
    public static void ResetInterfaceStatics()
    {
        Reset();
        DialogContainer.Reset();
        Dialog.ResetEvents();
        PlayerUI.PlayerUIInstance = null;
    }

    /// <summary>The enclosure record at a list position, or null without a savegame or such a record.</summary>
    public static EnclosureData? EnclosureAt(int position)
    {
        var list = _playerData()?.EnclosuresSavegame?.EnclosureDatas;
        return list is not null && position >= 0 && position < list.Count ? list[position] : null;
    }

    private static PlayerData? NoPlayerData() => null;

    private static void NoSound(string clip)
    {
    }

    private static ITextLookup? NoTranslations() => null;

    private static void Nothing()
    {
    }

    private static Processor? NoProcessor() => null;

    private static bool No() => false;

    private static int Zero() => 0;

    private static string? NoName(int position) => null;

    // The settings dialog belongs to the sound and settings code; it is found by its class name so that the
    // button works as soon as that dialog is among the templates.
    private static void OpenSettingsByClassName()
    {
        foreach (var dialog in DialogContainer.Instance)
        {
            if (dialog.GetType().Name == "SettingsDialog")
            {
                dialog.Open();
                return;
            }
        }

        Log.Warning("No settings dialog is registered");
    }
}
