using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Scenes;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Cache;
using Tolmar.Core.UI;
using Tolmar.Extensions;
using Tolmar.Helper;
using Tolmar.Languages;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Core;

/// <summary>The one place that puts every static of the engine and the game back to the start of a process, but
/// those marked <see cref="KeptOnResetAttribute"/>: the app's boot, the tests and the simulator's restarts go
/// through it. A test finds every mutable static by reflection and fails for one left out here.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        EngineStatics.ResetAll();

        // The scene's instances.
        GameManager.GameManagerInstance = null;
        EnclosureManager.EnclosureManagerInstance = null;
        FinanceManager.FinanceManagerInstance = null;
        SceneSingletons.ResetAll();
        GameScene.Reset();
        Loadingscene.ResetStatics();
        TolmarVideoAdHandler.ResetStatics();
        DialogsBuilder.Templates.Clear();
        UiHooks.ResetInterfaceStatics();

        // Modules, timers and what the run has told the player.
        ModuleManager.Reset();
        ModuleLogger.LogLevel = ModuleLogger.DefaultLogLevel;
        Process.Ids.Clear();
        ProcessModule.ResetClock();
        TranslationModule.ResetShared();
        TextFormat.Reset();
        TimerTexts.ResetShortUnits();
        LanguageHelper.ResetCulture();
        TrackingManager.Reset();
        PlayerNotices.Reset();
        BootEvents.Reset();

        // Services with their shipped defaults.
        ListExtensions.RandomGen = RandomSource.FromTickCount();
        SceneObjectExtension.Layers = new SideTableLayerAccess();
        TextureCache.Codec = new PngTextureCodec();
        TextureCache.Downloader = new WebRequestDownloader();
        OsAndStoreHelper.Reset();
    }
}
