namespace Brambleton.Engine;

/// <summary>A label in the game's font.</summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap words at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool BestFit { get; set; } = true;

    public float MinFontSize { get; set; } = 10f;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public bool Bold { get; set; }

    /// <summary>Takes over the string and every setting of <paramref name="source"/> that shapes how it draws; a
    /// property added here belongs in this copy too.</summary>
    public void CopyFrom(Text source)
    {
        CopyGraphicFrom(source);
        Value = source.Value;
        FontSize = source.FontSize;
        Alignment = source.Alignment;
        Wrap = source.Wrap;
        BestFit = source.BestFit;
        MinFontSize = source.MinFontSize;
        OutlineColor = source.OutlineColor;
        OutlineWidth = source.OutlineWidth;
        Bold = source.Bold;
    }

    /// <summary>Whatever the drawing backend keeps for this text (its layout).</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Width of the text on one line at its font size, in canvas units.</summary>
    public float PreferredWidth => TextMetrics.Measure(_text, FontSize).X;

    internal override void Draw(IRenderBackend backend, float alpha)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var c = Tint(alpha);
        if (c.A <= 0f)
        {
            return;
        }

        var o = OutlineColor;
        o.A *= alpha;
        backend.DrawText(new TextDrawCommand(this, Transform.LocalToWorld, Transform.Rect, c, o));
    }
}
