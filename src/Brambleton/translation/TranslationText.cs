using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Tolmar.Modules.Translation;

/// <summary>Shows the translation of <see cref="Key"/> in the text element on the same object, with values in
/// its placeholders when given, and shows it again when the language changes. Without a key it may show a
/// number or a percentage, written in the way of the language.</summary>
public class TranslationText : Behaviour
{
    /// <summary>The translation key, set by the scene builder.</summary>
    public string Key = string.Empty;

    /// <summary>Not used.</summary>
    public string Translation = string.Empty;

    private object[]? _values;
    private bool _subscribed;
    private bool _set;
    private string? _setKey;
    private object[]? _setValues;
    private Shown _setShown;
    private double _setNumber;
    private Shown _shown;
    private double _number;

    private enum Shown
    {
        Translation,
        Number,
        Percent,
    }

    /// <summary>The values put into the text's placeholders ({0}, {1}); none for a plain text.</summary>
    public IReadOnlyList<object> Values => _values ?? [];

    protected override void OnEnable()
    {
        // Subscribed once for the text's life: adding and removing handlers at every show copied the list of
        // every text's handler (an animal's bubble shows every few seconds). A hidden text is kept up to date too.
        if (!_subscribed)
        {
            _subscribed = true;
            TranslationModule.LanguageChanged -= SetText;
            TranslationModule.LanguageChanged += SetText;
        }

        TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
        if (module is not null && module.IsTranslationLoaded() && !UpToDate)
        {
            SetText();
        }
    }

    /// <summary>The text shows what it was last set to show: a text shown again (a bubble every few seconds) is not
    /// formatted anew; a language change reaches it while hidden too.</summary>
    private bool UpToDate => _set && ReferenceEquals(_setKey, Key) && ReferenceEquals(_setValues, _values) && _setShown == _shown && _setNumber == _number;

    protected override void Start()
    {
        // Scene builders set the key after the component was added (and enabled).
        TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
        if (module is not null && module.IsTranslationLoaded())
        {
            SetText();
        }

        Subscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Shows the text of <paramref name="key"/> with <paramref name="values"/> in its placeholders
    /// ("Level {0}" and 3 give "Level 3"); whole numbers are grouped in the way of the language.</summary>
    public void Show(string key, params object[] values)
    {
        Key = key;
        _values = values.Length == 0 ? null : values;
        _shown = Shown.Translation;
        SetText();
    }

    /// <summary>Shows a whole number, grouped in the way of the language ("1,250", "1.250").</summary>
    public void ShowNumber(long value)
    {
        if (_shown == Shown.Number && _number == value && Key.Length == 0)
        {
            return;
        }

        (Key, _values, _shown, _number) = (string.Empty, null, Shown.Number, value);
        SetText();
    }

    /// <summary>Shows a percentage in the way of the language ("110%", "110 %").</summary>
    public void ShowPercent(float percent)
    {
        if (_shown == Shown.Percent && _number == percent && Key.Length == 0)
        {
            return;
        }

        (Key, _values, _shown, _number) = (string.Empty, null, Shown.Percent, percent);
        SetText();
    }

    /// <summary>Puts the translation of <see cref="Key"/> into the text element.</summary>
    public void SetText()
    {
        Text? text = GetComponent<Text>();
        if (text is null || IsDestroyed)
        {
            return;
        }

        (_set, _setKey, _setValues, _setShown, _setNumber) = (true, Key, _values, _shown, _number);

        switch (_shown)
        {
            case Shown.Number:
                text.Value = TextFormat.Number((long)_number);
                return;
            case Shown.Percent:
                text.Value = TextFormat.Percent((float)_number);
                return;
        }

        if (Key.Length > 0)
        {
            TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
            Func<string, string> lookup = module is not null ? module.GetTranslation : TranslationModule.ShippedText;
            string pattern = lookup(Key);
            text.Value = _values is null ? pattern
                : TextFormat.Fill(pattern, _values.Select(v => v is TextOfKey k ? lookup(k.Key) : v).ToArray());
        }
    }

    private void Subscribe()
    {
        TranslationModule.OnLanguageLoaded -= SetText;
        TranslationModule.OnLanguageLoaded += SetText;
    }

    private void Unsubscribe()
    {
        _subscribed = false;
        TranslationModule.OnLanguageLoaded -= SetText;
        TranslationModule.LanguageChanged -= SetText;
    }
}
