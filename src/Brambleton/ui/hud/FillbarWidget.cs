/*
 * Shows a fraction from 0 to 1 as a bar, either by resizing the bar or by setting its image's fill
 * amount. Setting the value or the maximum leads to SetValue, which updates bar, colour and label
 * together. The full size comes from this object's own rectangle, measured once, in Awake or at
 * the first set if that comes earlier. The maximum enters only the label, never the length of the
 * bar.
 */
using System.Globalization;
using Brambleton.Engine;
using EngineFill = Brambleton.Engine.FillMethod;

namespace Tolmar.Core.UI;

/// <summary>A progress bar showing a value from 0 to 1 by its size or its fill, optionally coloured from a
/// gradient and labelled as a percentage or as current/maximum.</summary>
public class FillbarWidget : Behaviour
{
    public enum TextModes
    {
        CurrentMax = 0,
        Percent = 1,
    }

    public enum FillMethod
    {
        Size = 0,
        Fill = 1,
    }

    public Image? Fillbar;

    public TextModes TextMode = TextModes.CurrentMax;

    /// <summary>
    /// Read at each set, like the direction and text mode; changing one of them shows only when the
    /// value or the maximum is next set.
    /// </summary>
    public FillMethod Filling = FillMethod.Size;

    /// <summary>
    /// With Size filling only Horizontal and Vertical change the bar; with Fill it is passed on to
    /// the image.
    /// </summary>
    public EngineFill Direction = EngineFill.Horizontal;

    public Text? FillbarText;

    public bool AffectColor;

    /// <summary>
    /// When null, it is set to the bar itself the first time a colour is applied.
    /// </summary>
    public Image? ImageToColorize;

    public Gradient? ColorGradient;

    private float _maxValue;
    private float _value;
    private float _originWidth;
    private float _originHeight;
    private bool _hasOrigin;

    /// <summary>
    /// A fraction of the maximum, not an amount: for 30 of 40, set 0.75. Input outside 0 to 1 is
    /// stored clamped.
    /// </summary>
    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            // The label carries the maximum, so it is drawn again whenever the maximum changes.
            SetValue(_value);
        }
    }

    protected override void Awake() => TakeOrigin();

    /// <summary>
    /// Measures once only. Were the bar on this same object, a second measurement would read its
    /// shrunken size: 200 wide at 0.5 becomes 100, and the next half would give 50.
    /// </summary>
    private void TakeOrigin()
    {
        if (_hasOrigin)
        {
            return;
        }

        var r = Transform.Rect;
        _originWidth = r.Width;
        _originHeight = r.Height;
        _hasOrigin = true;
    }

    private void SetValue(float v)
    {
        // A value may be set before Awake has run; without the origin the bar would be sized to
        // zero.
        TakeOrigin();
        _value = Mathf.Clamp01(v);
        switch (Filling)
        {
            case FillMethod.Fill:
                if (Fillbar is not null)
                {
                    if (Fillbar.Type != ImageType.Filled)
                    {
                        Fillbar.Type = ImageType.Filled;
                    }

                    if (Fillbar.FillMethod != Direction)
                    {
                        Fillbar.FillMethod = Direction;
                    }

                    Fillbar.FillAmount = _value;
                }

                break;
            case FillMethod.Size:
                switch (Direction)
                {
                    case EngineFill.Horizontal:
                        SetBarSize(_value * _originWidth, _originHeight);
                        break;
                    case EngineFill.Vertical:
                        SetBarSize(_originWidth, _value * _originHeight);
                        break;
                    // A radial direction has no matching width or height, so the bar keeps its
                    // size while colour and label still update.
                    case EngineFill.Radial90:
                    case EngineFill.Radial180:
                    case EngineFill.Radial360:
                        break;
                    default:
#pragma warning disable CA2208 // the value out of range is this component's setting, not an argument
                        throw new ArgumentOutOfRangeException(nameof(Direction), Direction, "Unknown fill direction");
#pragma warning restore CA2208
                }

                break;
            default:
#pragma warning disable CA2208 // the value out of range is this component's setting, not an argument
                throw new ArgumentOutOfRangeException(nameof(Filling), Filling, "Unknown filling");
#pragma warning restore CA2208
        }

        if (AffectColor)
        {
            ImageToColorize ??= Fillbar;
            if (ImageToColorize is not null && ColorGradient is not null)
            {
                ImageToColorize.Color = ColorGradient.Evaluate(v);
            }
        }

        if (FillbarText is not null)
        {
            // The percentage is cut, not rounded: 0.376 gives 37. The other form works the amount
            // out from the fraction: 0.5 with a maximum of 50 gives 25 and 50.
            FillbarText.Value = TextMode switch
            {
                TextModes.Percent => Tolmar.Modules.Translation.TextFormat.Percent((int)(_value * 100f)),
                TextModes.CurrentMax => (_maxValue * _value).ToString(Tolmar.Modules.Translation.TextFormat.Current) + "/" + _maxValue.ToString(Tolmar.Modules.Translation.TextFormat.Current),
#pragma warning disable CA2208 // the value out of range is this component's setting, not an argument
                _ => throw new ArgumentOutOfRangeException(nameof(TextMode), TextMode, "Unknown text mode"),
#pragma warning restore CA2208
            };
        }
    }

    /// <summary>
    /// Sets both axes on each call, so the axis that does not show the value returns to its
    /// measured size.
    /// </summary>
    private void SetBarSize(float width, float height)
    {
        if (Fillbar is null)
        {
            return;
        }

        Fillbar.Transform.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        Fillbar.Transform.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
