using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Connects the interface widgets to the game's managers. The widgets ask through hooks so that they
/// run alone in their own tests; the game scene fills the hooks in.</summary>
public static class GameWiring
{
    public static void Connect()
    {
        UiHooks.PlayerData = () => GameManager.GameManagerInstance?.PlayerData;
        UiHooks.PlaySound = SoundManager.PlayEffect;
        UiHooks.Translations = () => ModuleManager.GetModule<TranslationModule>() is { } t ? new TranslationLookup(t) : null;
        UiHooks.StartRewardProcess = () => RewardManager.Instance?.StartRewardProcess();
        UiHooks.CheckTutorialSteps = () => TutorialManager.Instance?.CheckTutorialSteps();
        UiHooks.CustomerProcessor = () => CustomerManager.Instance?.Processor;
        UiHooks.EnclosuresInitialized = () => EnclosureManager.EnclosureManagerInstance?.IsInitialized ?? false;
        UiHooks.CurrentEnclosure = () => EnclosureManager.EnclosureManagerInstance?.CurrentEnclosure ?? 0;
        UiHooks.EnclosureName = position => UiHooks.EnclosureAt(position)?.Config?.Name;
        UiHooks.OpenSettingsDialog = () => DialogContainer.Instance.Get<SettingsDialog>()?.Open();
        TranslationModule.LanguageChanged -= ApplyLanguage;
        TranslationModule.LanguageChanged += ApplyLanguage;
        ApplyLanguage();
    }

    /// <summary>The texts made outside the scenes' text elements: the speed-up button's short times and the
    /// desktop video's title and skip button.</summary>
    private static void ApplyLanguage()
    {
        if (ModuleManager.GetModule<TranslationModule>() is not { } module || !module.IsTranslationLoaded())
        {
            return;
        }

        TimerTexts.SetShortUnits(
            module.GetTranslation(TranslationKeys.TimeHoursShort),
            module.GetTranslation(TranslationKeys.TimeMinutesShort),
            module.GetTranslation(TranslationKeys.TimeSecondsShort));
        global::Brambleton.Engine.InGameVideoService.TitleText = module.GetTranslation(TranslationKeys.VideoTitle);
        global::Brambleton.Engine.InGameVideoService.SkipText = module.GetTranslation(TranslationKeys.VideoSkip);
    }

    private sealed class TranslationLookup : ITextLookup
    {
        private readonly TranslationModule _module;

        public TranslationLookup(TranslationModule module) => _module = module;

        public string GetTranslation(string key) => _module.GetTranslation(key);
    }
}
