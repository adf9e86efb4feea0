using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Tolmar.Modules.Translation;

/// <summary>Shows the translation of <see cref="Key"/> in the text element on the same object.</summary>
public class TranslationText : Behaviour
{
    /// <summary>The translation key, set by the scene builder.</summary>
    public string Key = string.Empty;

    /// <summary>Not used.</summary>
    public string Translation = string.Empty;

    private bool _started;

    protected override void OnEnable()
    {
        TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
        if (module is not null && module.IsTranslationLoaded())
        {
            SetText();
        }
        else if (_started)
        {
            // Disabling dropped the subscription; a text re-enabled before any language came waits again.
            Subscribe();
        }
    }

    protected override void Start()
    {
        _started = true;
        // Scene builders set the key after the component was added (and enabled).
        TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
        if (module is not null && module.IsTranslationLoaded())
        {
            SetText();
        }

        Subscribe();
    }

    protected override void OnDisable() => TranslationModule.OnLanguageLoaded -= SetText;

    protected override void OnDestroy() => TranslationModule.OnLanguageLoaded -= SetText;

    /// <summary>Puts the translation of <see cref="Key"/> into the text element.</summary>
    public void SetText()
    {
        TranslationModule? module = ModuleManager.GetModule<TranslationModule>();
        Text? text = GetComponent<Text>();
        if (module is not null && text is not null && !IsDestroyed)
        {
            text.Value = module.GetTranslation(Key);
        }
    }

    private void Subscribe()
    {
        TranslationModule.OnLanguageLoaded -= SetText;
        TranslationModule.OnLanguageLoaded += SetText;
    }
}
