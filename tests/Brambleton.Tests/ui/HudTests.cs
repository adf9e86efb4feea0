/*
 * Tests the player's heads-up display and the fill bar widget against a clock and data that the
 * tests control. The display tests first build a small game state and connect it through static
 * hooks, then advance the process clock and either run a frame or call a display method directly.
 * Game time moves through that clock, so a timer has to be started before the clock is advanced
 * for it to count down. The fill bar tests need no clock: they configure a bar and set its value,
 * which updates label, size, fill and colour.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.Processes;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.UI;

public sealed class HudTests : UiTestBase
{
    private readonly ProcessClock _clock = new();
    private PlayerUI _hud = null!;
    private PlayerData _data = null!;
    /// <summary>
    /// The cast requires the scripted service to be installed; with another one in place, reading
    /// this property throws.
    /// </summary>
    private ScriptedRewardedVideoService Videos => (ScriptedRewardedVideoService)RewardedVideos.Service;

    public override void Dispose()
    {
        // The clock is released before the base class tears down the environment it was used in.
        _clock.Dispose();
        base.Dispose();
    }

    private sealed class Texts : ITextLookup
    {
        /// <summary>
        /// Just the customer timer has a real format text; any other key comes back unchanged.
        /// </summary>
        public string GetTranslation(string key) => key == PlayerUI.CustomerTimerKey ? "Next customer in {0}" : key;
    }

    /// <summary>
    /// Makes one enclosure per argument, in order, unlocked or locked as given. Call it first in a
    /// test: the timer helpers and assertions use the data and display it creates.
    /// </summary>
    private void BuildHud(params bool[] unlocked)
    {
        _data = PlayerData.NewGame(1, 1);
        _data.EnclosuresSavegame = new EnclosuresSavegame();
        foreach (bool u in unlocked)
        {
            // The identifier is the count before the new entry is added, so it equals the entry's
            // index: 0, then 1.
            _data.EnclosuresSavegame.EnclosureDatas.Add(new EnclosureData { ConfigId = _data.EnclosuresSavegame.EnclosureDatas.Count, Unlocked = u, PossibleStock = 10 });
        }

        // The hooks are connected before the display wakes, so it finds its data and texts from
        // the start.
        UiHooks.PlayerData = () => _data;
        UiHooks.Translations = () => new Texts();
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("PlayerUI", CanvasObject);
            go.Transform.Stretch();
            _hud = go.AddComponent<PlayerUI>();
            _hud.TxtGoldAmount = Label("Gold", go);
            _hud.ImgStockImage = Box("StockImage", go, new Vector2(64, 64), new Vector2(0, 560), Color.White).GetComponent<Image>();
            _hud.TxtStockAmount = Label("Stock", go);
            _hud.TxtCustomerTimer = Label("CustomerTimer", go);
            _hud.BtnMoreCustomer = Box("MoreCustomer", go, new Vector2(80, 80), new Vector2(250, 450), Color.White).AddComponent<Button>();
            _hud.ImgMoreCustomer = Box("MoreCustomerImage", go, new Vector2(60, 60), new Vector2(250, 450), Color.White).GetComponent<Image>();
            var speed = Box("Speedup", go, new Vector2(100, 100), new Vector2(300, -400), Color.White);
            _hud.BtnSpeedup = speed.AddComponent<Button>();
            _hud.TxtTimer = Label("Timer", speed);
            _hud.ImgVideoicon = Box("VideoIcon", speed, new Vector2(60, 60), Vector2.Zero, Color.White).GetComponent<Image>();
        }

        Runner.Frame();
    }

    private static Text Label(string name, GameObject parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// Durations are whole seconds, so a fraction is reached by starting high and moving the clock:
    /// for 59.2 the process starts at 60 and the clock advances by 0.8.
    /// </summary>
    private Processor CustomerTimer(float secondsLeft)
    {
        var processor = new Processor();
        var p = new CustomerProcess { Duration = (int)MathF.Ceiling(secondsLeft) };
        processor.AddProcess(p);
        p.Start();
        _clock.Advance(MathF.Ceiling(secondsLeft) - secondsLeft);
        return processor;
    }

    /// <summary>
    /// Starts a one-hour speed-up and moves the shared clock until the wanted time is left; 301
    /// seconds left means advancing 3299. Other processes on the clock age by the same amount.
    /// </summary>
    private SpeedProcess Speedup(int enclosure, float secondsLeft)
    {
        var p = new SpeedProcess { Duration = 3600 };
        p.Start();
        _clock.Advance(3600 - secondsLeft);
        _data.EnclosuresSavegame!.EnclosureDatas[enclosure].SpeedProcess = p;
        return p;
    }

    [Theory]
    [InlineData(3600, "01h")]
    [InlineData(3541, "01h")]
    [InlineData(7200, "02h")]
    [InlineData(3540, "59m")]
    [InlineData(61, "02m")]
    [InlineData(60, "59s")]
    [InlineData(2, "01s")]
    [InlineData(1, "")]
    [InlineData(0, "")]
    [InlineData(-1, "")]
    public void The_short_time_form(int seconds, string shown) => Assert.Equal(shown, PlayerUI.FormatShortTime(seconds));

    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(3725, "02:05")]
    [InlineData(60, "01:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "00:00")]
    [InlineData(0, "00:00")]
    public void The_minutes_and_seconds_form_shows_the_minutes_within_the_hour(int seconds, string shown) =>
        Assert.Equal(shown, PlayerUI.FormatMinutesSeconds(seconds));

    [Theory]
    [InlineData(59.2f, "Next customer in 01:00")]
    [InlineData(3725f, "Next customer in 02:05")]
    [InlineData(0.4f, "Next customer in 00:01")]
    public void The_customer_timer_rounds_up_and_shows_the_more_customers_button(float secondsLeft, string shown)
    {
        BuildHud(true);
        // Fractions round up before formatting, so 59.2 becomes 60 and reads 01:00, and 0.4 still
        // shows one second.
        var timer = CustomerTimer(secondsLeft);
        UiHooks.CustomerProcessor = () => timer;

        Runner.Frame();

        Assert.Equal(shown, _hud.TxtCustomerTimer!.Value);
        Assert.True(_hud.TxtCustomerTimer.GameObject.ActiveSelf);
        Assert.True(_hud.BtnMoreCustomer!.GameObject.ActiveSelf);
        Assert.True(_hud.ImgMoreCustomer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_running_customer_timer_the_timer_and_button_are_hidden()
    {
        BuildHud(true);
        var timer = CustomerTimer(5f);
        UiHooks.CustomerProcessor = () => timer;
        Runner.Frame();

        _clock.Advance(6f);
        // The clock is now past the end of the 5 seconds, and updating the processor lets it
        // notice that before the display's next frame.
        timer.Update();
        Runner.Frame();

        Assert.False(_hud.TxtCustomerTimer!.GameObject.ActiveSelf);
        Assert.False(_hud.BtnMoreCustomer!.GameObject.ActiveSelf);
        Assert.False(_hud.ImgMoreCustomer!.GameObject.ActiveSelf);
    }

    // Remaining -2 stands for no speed-up at all, -1 for one that has ended.
    [Theory]
    [InlineData(false, -2f, false, 0f, 1f)]
    [InlineData(true, -2f, true, 0f, 1f)]
    [InlineData(true, -1f, true, 0f, 1f)]
    [InlineData(true, 3000f, false, 1f, 0f)]
    [InlineData(true, 301f, false, 1f, 0f)]
    [InlineData(true, 300f, true, 1f, 0f)]
    [InlineData(false, 200f, false, 1f, 1f)]
    public void The_speedup_button_needs_a_video_and_renews_only_in_the_last_five_minutes(bool ready, float left, bool pressable, float timerAlpha, float iconAlpha)
    {
        // With a video ready, 301 seconds left keeps the button locked and 300 opens it. Without a
        // video it stays locked even at 200.
        BuildHud(true);
        Videos.Ready = ready;
        if (left > -2f)
        {
            // An ended speed-up is made from a real one: 10 seconds are left, the clock moves 20,
            // and the tick lets the process register its end.
            var p = Speedup(0, left < 0 ? 10f : left);
            if (left < 0)
            {
                _clock.Advance(20f);
                p.Tick();
            }
        }

        _hud.SetSpeedupButtonInteractable();

        Assert.Equal(pressable, _hud.BtnSpeedup!.Interactable);
        // Alpha values are compared only when a video is ready, so those in the rows without one
        // have no effect.
        if (ready)
        {
            Assert.Equal(timerAlpha, _hud.TxtTimer!.Color.A);
            Assert.Equal(iconAlpha, _hud.ImgVideoicon!.Color.A);
        }
    }

    [Fact]
    public void Every_frame_the_speedup_timer_counts_down_and_becomes_pressable_at_five_minutes()
    {
        BuildHud(true);
        UiHooks.EnclosuresInitialized = () => true;
        Speedup(0, 3550f);
        _hud.SetSpeedupButtonInteractable();

        Runner.Frame();
        Assert.Equal("01h", _hud.TxtTimer!.Value);
        Assert.False(_hud.BtnSpeedup!.Interactable);

        // This leaves 300.5 seconds. The label already reads 05m, but the button compares the
        // exact time, which is still above 300; one second later 299.5 are left and it opens.
        _clock.Advance(3550f - 300.5f);
        Runner.Frame();
        Assert.Equal("05m", _hud.TxtTimer.Value);
        Assert.False(_hud.BtnSpeedup.Interactable);

        _clock.Advance(1f);
        Runner.Frame();
        Assert.True(_hud.BtnSpeedup.Interactable);
    }

    [Fact]
    public void Stock_and_gold_show_for_the_enclosure_in_view_only()
    {
        BuildHud(true, false);
        // The amount is far beyond the 32-bit range, so it also checks that gold is handled as a
        // larger number.
        _hud.DisplayGoldAmount(1234567890123);
        Assert.Equal("1,234,567,890,123", _hud.TxtGoldAmount!.Value);

        _hud.DisplayStockAmount(3, 10, 0);
        Assert.Equal("3/10", _hud.TxtStockAmount!.Value);
        Assert.Equal(1f, _hud.TxtStockAmount.Color.A);

        // Enclosure 1 is not in view, so its stock must not replace the text shown for enclosure
        // 0.
        _hud.DisplayStockAmount(7, 20, 1);
        Assert.Equal("3/10", _hud.TxtStockAmount.Value);

        // Once enclosure 1 is in view its stock is written, but it is locked, so the text is made
        // transparent instead of being switched off.
        UiHooks.CurrentEnclosure = () => 1;
        _hud.DisplayStockAmount(0, 10, 1);
        Assert.Equal("0/10", _hud.TxtStockAmount.Value);
        Assert.Equal(0f, _hud.TxtStockAmount.Color.A);

        _hud.DisableStock();
        Assert.False(_hud.TxtStockAmount.GameObject.ActiveSelf);
        Assert.False(_hud.ImgStockImage!.GameObject.ActiveSelf);
        _hud.EnableStock();
        Assert.True(_hud.ImgStockImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stock_picture_comes_from_the_enclosure_name_and_hides_while_locked()
    {
        BuildHud(true, false);
        var tomato = new Sprite(new Texture2D(4, 4), name: "Tomato");
        // The registered path is the folder name followed by the enclosure name, which is how the
        // display has to look the picture up.
        Resources.Register("StockImages/Tomato", tomato);
        UiHooks.EnclosureName = i => i == 0 ? "Tomato" : "Corn";

        _hud.DisplayStockImage(0);
        Assert.Same(tomato, _hud.ImgStockImage!.Sprite);
        Assert.Equal(1f, _hud.ImgStockImage.Color.A);

        // Enclosure 1 is locked and no Corn picture is registered; the image is hidden through its
        // alpha.
        _hud.DisplayStockImage(1);
        Assert.Equal(0f, _hud.ImgStockImage.Color.A);
    }
}

public sealed class FillbarTests : UiTestBase
{
    /// <summary>
    /// Builds a bar of 400 by 40 whose parts and modes are set before it wakes. The maximum is set
    /// afterwards, through the property of a live widget.
    /// </summary>
    private FillbarWidget Bar(FillbarWidget.FillMethod filling, FillMethod direction, FillbarWidget.TextModes mode, float max = 10f)
    {
        FillbarWidget widget;
        using (GameLoop.DeferAwake())
        {
            var go = Box("Fillbar", CanvasObject, new Vector2(400, 40), Vector2.Zero, Color.Grey);
            widget = go.AddComponent<FillbarWidget>();
            var bar = new GameObject("Bar", go);
            bar.Transform.Place(new Vector2(0, 0.5f), new Vector2(400, 40), Vector2.Zero);
            widget.Fillbar = bar.AddComponent<Image>();
            widget.FillbarText = new GameObject("Label", go).AddComponent<Text>();
            widget.Filling = filling;
            widget.Direction = direction;
            widget.TextMode = mode;
        }

        widget.MaxValue = max;
        return widget;
    }

    [Theory]
    [InlineData(FillbarWidget.TextModes.Percent, 10f, 0.999f, "99%")]
    [InlineData(FillbarWidget.TextModes.Percent, 10f, 1.5f, "100%")]
    [InlineData(FillbarWidget.TextModes.Percent, 10f, -0.2f, "0%")]
    [InlineData(FillbarWidget.TextModes.Percent, 10f, 0.5f, "50%")]
    [InlineData(FillbarWidget.TextModes.CurrentMax, 10f, 0.5f, "5/10")]
    [InlineData(FillbarWidget.TextModes.CurrentMax, 7.5f, 1f, "7.5/7.5")]
    [InlineData(FillbarWidget.TextModes.CurrentMax, 8f, 0.25f, "2/8")]
    [InlineData(FillbarWidget.TextModes.CurrentMax, 10f, 2f, "10/10")]
    public void The_label_shows_percent_or_current_over_maximum(FillbarWidget.TextModes mode, float max, float value, string shown)
    {
        // Percentages are cut, not rounded: 0.999 gives 99%. The other mode multiplies value by
        // maximum, so 0.25 of 8 reads 2/8. Values outside 0 to 1 are clamped both in the label and
        // when read back.
        var bar = Bar(FillbarWidget.FillMethod.Size, FillMethod.Horizontal, mode, max);

        bar.Value = value;

        Assert.Equal(shown, bar.FillbarText!.Value);
        Assert.Equal(Math.Clamp(value, 0f, 1f), bar.Value);
    }

    [Fact]
    public void A_new_maximum_relabels_the_bar()
    {
        var bar = Bar(FillbarWidget.FillMethod.Size, FillMethod.Horizontal, FillbarWidget.TextModes.CurrentMax);
        bar.Value = 0.5f;

        // The stored value stays the fraction 0.5, so the new maximum turns 5/10 into 10/20
        // without the value being set again.
        bar.MaxValue = 20f;

        Assert.Equal("10/20", bar.FillbarText!.Value);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 100f, 40f)]
    [InlineData(FillMethod.Vertical, 400f, 10f)]
    [InlineData(FillMethod.Radial360, 400f, 40f)]
    public void In_size_mode_the_bar_shrinks_along_its_direction(FillMethod direction, float width, float height)
    {
        var bar = Bar(FillbarWidget.FillMethod.Size, direction, FillbarWidget.TextModes.Percent);

        bar.Value = 0.25f;

        // A quarter of the width 400 is 100 and a quarter of the height 40 is 10. A radial
        // direction has no side to shrink, so the full size remains.
        Assert.Equal(new Vector2(width, height), bar.Fillbar!.Transform.Rect.Size);
    }

    [Fact]
    public void In_fill_mode_the_bar_becomes_a_filled_image_coloured_from_the_gradient()
    {
        var bar = Bar(FillbarWidget.FillMethod.Fill, FillMethod.Radial180, FillbarWidget.TextModes.Percent);
        // Colour settings come before the value, because setting the value is what applies them.
        bar.AffectColor = true;
        bar.ColorGradient = Gradient.Of(Color.Red, Color.Green);

        bar.Value = 0.75f;

        var image = bar.Fillbar!;
        Assert.Equal(ImageType.Filled, image.Type);
        Assert.Equal(FillMethod.Radial180, image.FillMethod);
        Assert.Equal(0.75f, image.FillAmount);
        // The test names no image to colour, so the widget has taken the bar's own.
        Assert.Same(image, bar.ImageToColorize);
        // At 0.75 between red and green, a quarter of the red is left and three quarters of the
        // green are reached.
        Assert.Equal(0.25f, image.Color.R, 3);
        Assert.Equal(0.75f, image.Color.G, 3);
    }

    [Fact]
    public void An_unknown_filling_fails()
    {
        var bar = Bar(FillbarWidget.FillMethod.Size, FillMethod.Horizontal, FillbarWidget.TextModes.Percent);
        // The invalid mode is accepted when assigned; the failure comes once a value has to be
        // drawn with it.
        bar.Filling = (FillbarWidget.FillMethod)7;

        Assert.Throws<ArgumentOutOfRangeException>(() => bar.Value = 0.5f);
    }
}
