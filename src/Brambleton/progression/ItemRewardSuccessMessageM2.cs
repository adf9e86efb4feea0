using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.Helper;
using Tolmar.Extensions;

namespace Tolmar.Brambleton.Progression;

/// <summary>A flying reward icon (products, coins, ingredients, stars): it bows sideways, pops and swells,
/// rushes to its goal, fades and lands with a sound.</summary>
public class ItemRewardSuccessMessageM2 : Behaviour
{
    public float Lifetime = 2f;

    public float ExponentialPower = 100f;

    public float CurvePower = 2f;

    public float ScalePower = 1f;

    private Text? _text;
    private Image? _sprite;
    private float _lifetime;
    private Color _color = Color.White;
    private RectTransform? _transform;
    private Action<ItemRewardSuccessMessageM2>? _callback;
    private Vector2 _start;
    private Vector2 _goal;
    private Vector2 _curve;
    private Canvas? _canvas;
    private bool _flying;

    /// <summary>Seconds this flight lasts in all.</summary>
    public float FlightSeconds => Lifetime;

    protected override void Awake()
    {
        _transform = Transform;
        _text = GetComponentInChildren<Text>(true);
        _sprite = GetComponentInChildren<Image>(true);
        _color = _sprite?.Color ?? Color.White;
    }

    /// <summary>Starts a flight between two viewport points (0..1 from the canvas's lower left corner).</summary>
    public void InitViewportMode(Vector2 screenPos, Vector2 screenTarget, string text, Sprite? sprite, Canvas canvas, Action<ItemRewardSuccessMessageM2>? callback)
    {
        _canvas = canvas;
        Transform.SetParent(canvas.Transform, false);
        Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        var size = canvas.Transform.SizeDelta;
        _start = ViewportToCanvas(screenPos, size);
        _goal = ViewportToCanvas(screenTarget, size);
        _curve = new Vector2((100 * EngineRandom.Value) - 50, (100 * EngineRandom.Value) - 50);
        // The bow may lean either way sideways, but never away from the goal: a coin flying up to the gold display
        // dipped over the Shop button first.
        if (MathF.Sign(_curve.Y) == -MathF.Sign(_goal.Y - _start.Y))
        {
            _curve.Y = -_curve.Y;
        }

        const float s = 5000f;
        ScalePower *= (s - MathF.Min(s, 1.25f * _curve.LengthSquared())) / s;
        Lifetime *= 0.8f + (0.4f * EngineRandom.Value);
        _lifetime = Lifetime;
        if (_text is not null)
        {
            _text.Value = text;
        }

        _callback = callback;
        Transform.LocalScale = new Vector3(0, 0, 1);
        if (_sprite is not null)
        {
            _sprite.Sprite = sprite;
            _sprite.ScaleNative((int)Transform.Rect.Height);
        }

        Transform.AnchoredPosition = _start;
        _flying = true;
    }

    /// <summary>Viewport point to canvas point around the canvas centre.</summary>
    public static Vector2 ViewportToCanvas(Vector2 viewport, Vector2 canvasSize) =>
        new((viewport.X * canvasSize.X) - (canvasSize.X * 0.5f), (viewport.Y * canvasSize.Y) - (canvasSize.Y * 0.5f));

    protected override void Update()
    {
        if (!_flying)
        {
            return;
        }

        _lifetime -= Time.DeltaTime;
        if (_lifetime <= 0)
        {
            _flying = false;
            _callback?.Invoke(this);
            SoundManager.PlayEffect("snd_basket_add");
            Destroy(GameObject);
            return;
        }

        float t = 1 - (_lifetime / Lifetime);
        float e = AnimationCurveHelper.Exponential(t, ExponentialPower);
        float p = AnimationCurveHelper.Parabola(t);
        float c = AnimationCurveHelper.Cubic(MathF.Max(1 - (5 * t), 0));
        _transform!.AnchoredPosition = (_start * (1 - e)) + (_goal * e) + (_curve * (1 - p) * CurvePower);
        float scale = ScalePower + 1 - (p * ScalePower) - c;
        _transform.LocalScale = new Vector3(scale, scale, 1);
        float alpha = MathF.Min(1, 50 * (1 - t));
        if (_sprite is not null)
        {
            _sprite.Color = _color.WithAlpha(_color.A * alpha);
        }

        if (_text is not null)
        {
            _text.Color = _color.WithAlpha(_color.A * alpha);
        }
    }
}
