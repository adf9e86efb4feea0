/*
 * Shows a translated notice with an activate and a close button, and keeps one live instance of
 * it. Awake removes the object if another notice is alive or consent is already given; otherwise
 * it loads the texts, picks the entry for the player's language and wires the buttons. Either
 * button plays the notice out and raises its event, but activating also stores the consent. The
 * texts sit in a static list that outlives the object until ResetStatics clears it.
 */
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>The one-time notice that asks the player to activate video ads.</summary>
public class TolmarVideoAdHandler : Behaviour
{
    public const string LanguagePath = "TolmarVideoAdNotification/Language";

    /// <summary>
    /// Used for the device's language when the game's language is unknown. Its codes must match the
    /// Langcode values in the text resource, as must those of NoticeCode.
    /// </summary>
    [KeptOnReset("a table of constants")]
    public static readonly Dictionary<SystemLanguage, string> supportedLanguages = new()
    {
        [SystemLanguage.Bulgarian] = "BG",
        [SystemLanguage.Czech] = "CS",
        [SystemLanguage.Danish] = "DK",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "GR",
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.SerboCroatian] = "HR",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Dutch] = "NL",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Arabic] = "IR",
        [SystemLanguage.Unknown] = "EN",
    };

    /// <summary>
    /// Shared by all instances; LoadLanguages reads the resource only while this is empty.
    /// </summary>
    public static readonly List<LanguageEntry> languageRepository = new();

    /// <summary>
    /// Null when the texts hold neither the wanted language nor EN; the labels then keep the text
    /// they have.
    /// </summary>
    public LanguageEntry? current;

    public event TolmarVideoAdEvent? Activated;

    public event TolmarVideoAdEvent? Closed;

    public static TolmarVideoAdHandler? Instance { get; private set; }

    /// <summary>Forgets the instance and the texts read; a new run reads them again.</summary>
    public static void ResetStatics()
    {
        Instance = null;
        languageRepository.Clear();
    }

    /// <summary>
    /// A language missing from the table gives EN.
    /// </summary>
    public static string GetLanguageCode(SystemLanguage language) => supportedLanguages.GetValueOrDefault(language, "EN");

    /// <summary>The notice's code for the game's language ("el" is "GR"); the notice follows the language the
    /// player plays in, which may not be the device's.</summary>
    public static string NoticeCode(string gameLanguage) => gameLanguage.ToLowerInvariant() switch
    {
        "da" => "DK",
        "el" => "GR",
        "sv" => "SE",
        "ar" => "IR",
        var code => code.ToUpperInvariant(),
    };

    protected override void Awake()
    {
        // A second notice goes away without touching Instance, which still belongs to the first.
        if (Instance.IsAlive() && Instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }

        // Set before the consent check; if the object is destroyed there, OnDestroy clears it
        // again.
        Instance = this;
        if (AdManager.HasConsent)
        {
            EngineObject.Destroy(GameObject);
            return;
        }

        LoadLanguages();
        string? game = ModuleManager.GetModule<TranslationModule>()?.languageCode;
        // The game's language wins, and the device's counts only when the game has none or an
        // empty one: "sv" gives SE, "de" falls through to DE. A code without an entry ends at EN
        // in the next step.
        string code = game is { Length: > 0 } ? NoticeCode(game) : GetLanguageCode(DeviceInfo.SystemLanguage);
        current = languageRepository.Find(e => e.Langcode == code) ?? languageRepository.Find(e => e.Langcode == "EN");
        SetText("txt_Notification", current?.Notification);
        SetText("txt_Activate", current?.Activate);
        SetText("txt_Hint", current?.Hint);
        Wire("btn_Close", OnClickedClose);
        Wire("btn_Activate", OnClickedActivate);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and must not clear the instance of the notice
        // that stays.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnClickedActivate()
    {
        // The consent is stored and saved before Activated is raised, so its listeners run with
        // the setting in place.
        StoredSettings.SetString(AdManager.ConsentKey, "true");
        StoredSettings.Save();
        PlayOut();
        Activated?.Invoke();
    }

    /// <summary>
    /// Stores nothing, so closing does not count as consent.
    /// </summary>
    public void OnClickedClose()
    {
        PlayOut();
        Closed?.Invoke();
    }

    /// <summary>Removes the notice; the end of its closing animation calls this.</summary>
    public void Destroy() => EngineObject.Destroy(GameObject);

    private void PlayOut()
    {
        var animator = GetComponent<Animator>();
        // With an "Out" state the object stays until that animation's end calls Destroy; without
        // one it is removed here, since nothing else would do it.
        if (animator is not null && animator.HasState("Out"))
        {
            animator.Play("Out");
        }
        else
        {
            Destroy();
        }
    }

    private static void LoadLanguages()
    {
        if (languageRepository.Count > 0)
        {
            return;
        }

        var text = Resources.Load<TextAsset>(LanguagePath)?.Text;
        // On failure the list stays empty, so the next notice tries to read the texts again.
        if (text is null || !FullJsonSerializer.TryFromJson<List<LanguageEntry>>(text, out var entries) || entries is null)
        {
            Log.Warning($"The video notice's texts '{LanguagePath}' cannot be read");
            return;
        }

        // Null entries are dropped because Awake's search reads Langcode from each one.
        languageRepository.AddRange(entries.Where(e => e is not null));
    }

    private void SetText(string name, string? value)
    {
        var t = Transform.FindDeep(name)?.GameObject.GetComponent<Text>();
        if (t is not null && value is not null)
        {
            t.Value = value;
        }
    }

    private void Wire(string name, Action action)
    {
        var b = Transform.FindDeep(name)?.GameObject.GetComponent<Button>();
        b?.OnClick.AddListener(action);
    }
}
