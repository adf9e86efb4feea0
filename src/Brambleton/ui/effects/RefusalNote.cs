using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.UI;

/// <summary>A short message that says why a tap was refused ("Stock full!", "Not enough gold"): it pops up over
/// what was tapped, stays long enough to read and fades. A stop sign alone left the player guessing. One shows at a
/// time; a new refusal replaces it.</summary>
public class RefusalNote : SceneSingleton<RefusalNote>
{
    public const float ShowSeconds = 2.2f;

    public const float FadeSeconds = 0.4f;

    /// <summary>The pill behind the text; it grows with the text.</summary>
    public RectTransform? Panel;

    public Text? TxtMessage;

    public CanvasGroup? Group;

    /// <summary>Room left around the text inside the pill, and its narrowest and widest.</summary>
    public float Padding = 44f;

    public float MinWidth = 180f;

    public float MaxWidth = 640f;

    /// <summary>How far above the middle of the refused element the note's middle sits.</summary>
    public float Lift = 70f;

    private float _left;

    /// <summary>Whether a note shows now.</summary>
    public bool Showing => _left > 0f && GameObject.ActiveSelf;

    /// <summary>The text the note shows now; empty when none shows.</summary>
    public string Message => Showing && TxtMessage is not null ? TxtMessage.Value : string.Empty;

    /// <summary>Says why a tap on <paramref name="near"/> was refused, in the player's language.</summary>
    public static void Show(RectTransform? near, string key, params object[] values) => Instance?.Display(near, key, values);

    /// <summary>Says which goods are short: "Still missing: 2 × Tomato, 1 × Egg". Goods with nothing short are
    /// left out.</summary>
    public static void ShowMissing(RectTransform? near, IEnumerable<(string Product, int Amount)> missing)
    {
        var parts = missing.Where(m => m.Amount > 0)
            .Select(m => Translated.Format(TranslationKeys.GoodsAmount, m.Amount, Translated.Get(TranslationKeys.Product(m.Product))));
        Show(near, TranslationKeys.MissingGoods, string.Join(", ", parts));
    }

    public void Display(RectTransform? near, string key, params object[] values)
    {
        if (TxtMessage is null || Panel is null)
        {
            return;
        }

        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        TxtMessage.Keyed(key, values);
        _left = ShowSeconds;
        Fit();
        Place(near);
        if (Group is not null)
        {
            Group.Alpha = 1f;
        }
    }

    /// <summary>Takes the note away at once, as a change of view does.</summary>
    public void Hide()
    {
        _left = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Hide();
            return;
        }

        // The text may change with the language while it shows.
        Fit();
        if (Group is not null)
        {
            Group.Alpha = MathF.Min(1f, _left / FadeSeconds);
        }

        float pop = ShowSeconds - _left;
        float scale = pop < 0.15f ? 0.8f + (pop / 0.15f * 0.2f) : 1f;
        Panel!.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Fit()
    {
        float width = Math.Clamp(TxtMessage!.PreferredWidth + Padding, MinWidth, MaxWidth);
        Panel!.SizeDelta = new Vector2(width, Panel.SizeDelta.Y);
    }

    /// <summary>Above the refused element, kept whole on the canvas.</summary>
    private void Place(RectTransform? near)
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            return;
        }

        var area = parent.Rect;
        var at = area.Center;
        if (near is not null && !near.IsDestroyed)
        {
            var bounds = near.WorldBounds;
            at = parent.InverseTransformPoint(bounds.Center);
        }

        var size = Panel!.SizeDelta;
        float x = Math.Clamp(at.X, area.XMin + (size.X / 2f) + 8f, area.XMax - (size.X / 2f) - 8f);
        float y = Math.Clamp(at.Y + Lift, area.YMin + (size.Y / 2f) + 8f, area.YMax - (size.Y / 2f) - 8f);
        Transform.LocalPosition = new Vector3(x, y, 0f);
    }
}
