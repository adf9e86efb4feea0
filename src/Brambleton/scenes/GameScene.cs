using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the scene "Game": the canvas with its regions, the managers, and each area's content through
/// its own builder. Builders run in a fixed order; each may use what the earlier ones made.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Layout of the portrait canvas (720 x 1280 units), measured from the top.</summary>
    public const float HudHeight = 170f;
    public const float FarmHeight = 730f;
    public const float GateHeight = 230f;
    public const float BottomBarHeight = 150f;

    /// <summary>The refs of the scene built last; tests and tools read it.</summary>
    public static GameSceneRefs? Current { get; private set; }

    /// <summary>Forgets the last scene built; a new run starts without one.</summary>
    public static void Reset() => Current = null;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var refs = new GameSceneRefs();
        Current = refs;
        // The enclosures fly their ingredients on the canvas they find by this name.
        var canvas = new GameObject(Enclosures.ProductionEnclosure.EnclosureUiName);
        canvas.AddComponent<Canvas>();
        refs.Canvas = canvas;

        // The HUD sits at the top, the bottom bar and the gate above it at the bottom; a canvas taller than
        // 1280 units (a tall window) gives the farm between them the extra room, the views the same.
        refs.Farm = Band(canvas, "Farm", HudHeight, BottomBarHeight + GateHeight);
        refs.Gate = FromBottom(canvas, "Gate", BottomBarHeight, GateHeight);
        refs.Views = Band(canvas, "Views", 0, BottomBarHeight);
        refs.Hud = Band(canvas, "HUD", 0, 0);
        refs.BottomBar = FromBottom(canvas, "BottomBar", 0, BottomBarHeight);
        refs.Dialogs = new GameObject("Dialogs", canvas).Transform.Stretch();
        refs.Effects = new GameObject("Effects", canvas).Transform.Stretch();

        BuildManagers(refs);
        GameWiring.Connect();

        // Each area's content lives in its own builder; later ones may use what earlier ones made.
        HudBuilder.Build(refs);
        EffectsBuilder.Build(refs);
        FarmBuilder.Build(refs);
        GateBuilder.Build(refs);
        ShopBuilder.Build(refs);
        AchievementsBuilder.Build(refs);
        BottomBarBuilder.Build(refs);
        DialogsBuilder.Build(refs);
        TutorialBuilder.Build(refs);

        // Enter for the dialogs, the arrow keys, Page Up/Down and the wheel for the farm's pages.
        var controls = refs.Managers.AddComponent<DesktopControls>();
        controls.Pages = refs.EnclosureSwipeList;
        controls.ShopUi = refs.ShopView;
        controls.AchievementUi = refs.AchievementsView;
    }

    /// <summary>A full-width strip from <paramref name="top"/> units below the canvas's top edge to
    /// <paramref name="bottom"/> units above its bottom edge.</summary>
    public static RectTransform Band(GameObject canvas, string name, float top, float bottom)
    {
        var t = new GameObject(name, canvas).Transform.Stretch();
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(0, -top - bottom);
        t.AnchoredPosition = new Vector2(0, (bottom - top) / 2f);
        return t;
    }

    /// <summary>A full-width strip <paramref name="bottom"/> units above the canvas's bottom edge.</summary>
    public static RectTransform FromBottom(GameObject canvas, string name, float bottom, float height)
    {
        var t = new GameObject(name, canvas).Transform;
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(0, height);
        t.AnchoredPosition = new Vector2(0, bottom);
        return t;
    }

    private static void BuildManagers(GameSceneRefs refs)
    {
        var m = new GameObject("Managers");
        refs.Managers = m;
        refs.GameManager = m.AddComponent<GameManager>();
        m.AddComponent<NoticeManager>();
        refs.ProcessManager = m.AddComponent<ProcessManager>();
        refs.EnclosureManager = m.AddComponent<EnclosureManager>();
        refs.StockManager = m.AddComponent<StockManager>();
        refs.FinanceManager = m.AddComponent<FinanceManager>();
        refs.CustomerManager = m.AddComponent<CustomerManager>();
        refs.SuperCustomerManager = m.AddComponent<SuperCustomerManager>();
        refs.ShopManager = m.AddComponent<ShopManager>();
        refs.QuestManager = m.AddComponent<QuestManager>();
        refs.RewardManager = m.AddComponent<RewardManager>();
        refs.TutorialManager = m.AddComponent<TutorialManager>();
        refs.StatisticManager = m.AddComponent<StatisticManager>();
        refs.TrackingManager = m.AddComponent<TrackingManager>();
        refs.AchievementManager = m.AddComponent<AchievementManager>();
        refs.SoundManager = m.AddComponent<SoundManager>();
        refs.AdManager = m.AddComponent<AdManager>();
        LoadSounds(refs.SoundManager);
    }

    /// <summary>The effect clips and switch pictures of the sound manager.</summary>
    private static void LoadSounds(SoundManager sound)
    {
        foreach (var name in new[] { "snd_click", "snd_sell", "snd_hurray", "snd_missed", "snd_basket_add" })
        {
            var clip = Resources.Load<AudioClip>("Audio/" + name);
            if (clip is not null)
            {
                sound.AudioClips.Add(clip);
            }
        }

        sound.BtnSoundOn = Resources.Load<Sprite>("UI/icon_sound_on");
        sound.BtnSoundOff = Resources.Load<Sprite>("UI/icon_sound_off");
        sound.BtnMusicOn = Resources.Load<Sprite>("UI/icon_music_on");
        sound.BtnMusicOff = Resources.Load<Sprite>("UI/icon_music_off");
    }
}
