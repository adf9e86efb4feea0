using System.Numerics;

namespace Brambleton.Engine;

/// <summary>
/// The desktop's rewarded video: a short animated panel over the game with a countdown and a skip button. It
/// finishes after <see cref="Seconds"/> of game time, or is skipped by the button. Drawn on its own canvas
/// above everything else, so nothing under it can be tapped while it plays.
/// </summary>
public sealed class InGameVideoService : IRewardedVideoService
{
    private GameObject? _panel;
    /// <summary>
    /// This and the next two fields point into the latest panel and are not cleared when it is
    /// destroyed, so Update touches them only after its IsShowing check.
    /// </summary>
    private Image? _bar;
    private Text? _countdown;
    private RectTransform? _sun;
    /// <summary>
    /// Set from Show until Finish; still being set once the panel is gone tells Update that a
    /// caller is waiting for an outcome.
    /// </summary>
    private Action<VideoResult>? _onDone;
    private double _started;
    private VideoResult? _result;

    /// <summary>
    /// Read on every Update, so a change takes effect in a video already playing.
    /// </summary>
    public float Seconds { get; set; } = 5f;

    /// <summary>The panel's title (by default the product's name and "TV") and the skip button's label; the game
    /// sets them in the player's language.</summary>
    public static string? TitleText { get; set; }

    /// <summary>
    /// Copied into the label when the panel is built, so a new text shows from the next video on.
    /// </summary>
    public static string SkipText { get; set; } = "Skip";

    /// <summary>True while a video is showing.</summary>
    public bool IsShowing => _panel.IsAlive();

    public bool IsReady(string placement) => !IsShowing;

    public void Show(string placement, Action<VideoResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (IsShowing)
        {
            // One video at a time; a second request fails on a later frame as the interface promises.
            _pendingFailure = onDone;
            return;
        }

        _onDone = onDone;
        // A skip left from the previous video would otherwise end this one at its first Update.
        _result = null;
        _started = Time.UnscaledTime;
        Build();
    }

    private Action<VideoResult>? _pendingFailure;

    public void Update()
    {
        if (_pendingFailure is { } fail)
        {
            // Cleared before the call, so a request the handler makes in turn is not wiped out
            // afterwards.
            _pendingFailure = null;
            fail(VideoResult.Failed);
        }

        if (!IsShowing)
        {
            if (_onDone is not null && _result is null)
            {
                // The panel went away with its scene: the video did not finish.
                Finish(VideoResult.Skipped);
            }

            return;
        }

        // Subtracted as doubles and only then narrowed, so precision holds however long the game
        // has run. With Seconds at 5 and 2 seconds elapsed, 3 are left, the bar is at 0.4 and the
        // countdown reads 3.
        float elapsed = (float)(Time.UnscaledTime - _started);
        float left = MathF.Max(0, Seconds - elapsed);
        if (_bar is not null)
        {
            _bar.FillAmount = Mathf.Clamp01(elapsed / Seconds);
        }

        if (_countdown is not null)
        {
            // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when the time is over.
            _countdown.Value = MathF.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (_sun is not null)
        {
            _sun.LocalEulerAngles = new Vector3(0, 0, elapsed * 40f);
            // Sways up to 120 to either side and bounces between 60 and 110 in height.
            _sun.AnchoredPosition = new Vector2(MathF.Sin(elapsed * 1.3f) * 120f, 60f + (MathF.Abs(MathF.Sin(elapsed * 3f)) * 50f));
        }

        // Tested before the time limit, so a skip pressed in the last frame counts as skipped, not
        // finished.
        if (_result is { } r)
        {
            Finish(r);
        }
        else if (left <= 0)
        {
            Finish(VideoResult.Finished);
        }
    }

    /// <summary>
    /// Clears the callback and the panel before calling back: the handler may start another video
    /// at once, and no outcome is reported twice.
    /// </summary>
    private void Finish(VideoResult result)
    {
        var done = _onDone;
        _onDone = null;
        if (_panel.IsAlive())
        {
            EngineObject.Destroy(_panel);
        }

        _panel = null;
        done?.Invoke(result);
    }

    private void Build()
    {
        var root = new GameObject("RewardedVideo");
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10_000;
        // From here on IsShowing is true, which makes Show turn down further requests.
        _panel = root;

        var shade = new GameObject("Shade", root);
        shade.Transform.Stretch();
        shade.AddComponent<Image>().Color = new Color(0.05f, 0.08f, 0.12f, 0.92f);

        var screen = new GameObject("Screen", root);
        screen.Transform.Place(new Vector2(0.5f, 0.55f), new Vector2(600, 420), Vector2.Zero);
        screen.AddComponent<Image>().Color = new Color(0.45f, 0.75f, 0.95f, 1f);
        // Clips the children to the screen; the hill is 700 wide on a screen of 600.
        screen.AddComponent<Mask>();

        var hill = new GameObject("Hill", screen);
        hill.Transform.Place(new Vector2(0.5f, 0f), new Vector2(700, 160), new Vector2(0, 0), new Vector2(0.5f, 0f));
        hill.AddComponent<Image>().Color = new Color(0.35f, 0.7f, 0.3f, 1f);

        var sun = new GameObject("Sun", screen);
        sun.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(0, 60));
        var sunImage = sun.AddComponent<Image>();
        sunImage.Color = new Color(1f, 0.82f, 0.2f, 1f);
        sunImage.Sprite = Resources.Load<Sprite>("UI/icon_gold");
        _sun = sun.Transform;

        var title = new GameObject("Title", root);
        // Title, bar and countdown use the same 0.55 anchor as the screen, so a change to one must
        // be made to all four.
        title.Transform.Place(new Vector2(0.5f, 0.55f), new Vector2(600, 60), new Vector2(0, 250));
        var titleText = title.AddComponent<Text>();
        titleText.Value = TitleText ?? Application.ProductName + " TV";
        titleText.FontSize = 40;
        titleText.Color = Color.White;

        var barBack = new GameObject("BarBack", root);
        barBack.Transform.Place(new Vector2(0.5f, 0.55f), new Vector2(600, 24), new Vector2(0, -240));
        barBack.AddComponent<Image>().Color = new Color(1, 1, 1, 0.25f);
        var bar = new GameObject("Bar", barBack);
        bar.Transform.Stretch();
        _bar = bar.AddComponent<Image>();
        _bar.Type = ImageType.Filled;
        _bar.FillMethod = FillMethod.Horizontal;
        _bar.FillAmount = 0;
        _bar.Color = new Color(1f, 0.75f, 0.2f, 1f);

        var count = new GameObject("Countdown", root);
        count.Transform.Place(new Vector2(0.5f, 0.55f), new Vector2(200, 60), new Vector2(0, -300));
        _countdown = count.AddComponent<Text>();
        _countdown.FontSize = 44;
        _countdown.Color = Color.White;

        var skip = new GameObject("BtnSkip", root);
        skip.Transform.Place(new Vector2(1f, 1f), new Vector2(160, 70), new Vector2(-30, -40));
        skip.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.25f, 0.9f);
        var button = skip.AddComponent<Button>();
        // Only notes the skip; the next Update destroys the panel, so the button is not removed
        // inside its own click.
        button.OnClick.AddListener(() => _result = VideoResult.Skipped);
        var skipLabel = new GameObject("Label", skip);
        skipLabel.Transform.Stretch();
        var skipText = skipLabel.AddComponent<Text>();
        skipText.Value = SkipText;
        skipText.FontSize = 32;
        skipText.Color = Color.White;
    }
}
