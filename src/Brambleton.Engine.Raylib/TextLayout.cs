namespace Brambleton.Engine.RaylibBackend;

/// <summary>Where a text's lines go inside its rectangle: word wrap, best fit, alignment.</summary>
public sealed class TextLayout
{
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    private const float Slack = 0.01f;

    private readonly List<TextLine> _lines = new();
    private readonly List<(int Start, int Length, float Width)> _breaks = new();

    public string Text { get; private set; } = string.Empty;

    /// <summary>The size the text is drawn at (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Height of a block of lines at a font size.</summary>
    public static float BlockHeight(int lines, float fontSize) =>
        lines <= 0 ? 0 : fontSize + ((lines - 1) * fontSize * LineSpacing);

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/>. <paramref name="advance"/> gives a
    /// character's advance at font size 1.</summary>
    public static TextLayout Build(string text, Rect rect, float fontSize, TextAnchor alignment, bool wrap, bool bestFit, float minFontSize, Func<char, float> advance)
    {
        var layout = new TextLayout();
        layout.Rebuild(text, rect, fontSize, alignment, wrap, bestFit, minFontSize, advance);
        return layout;
    }

    /// <summary>Lays the text out again in place: a text that changes every second (a timer) reuses its lists.</summary>
    public void Rebuild(string text, Rect rect, float fontSize, TextAnchor alignment, bool wrap, bool bestFit, float minFontSize, Func<char, float> advance)
    {
        text ??= string.Empty;
        float size = Math.Max(0.01f, fontSize);
        var breaks = _breaks;
        if (bestFit && !Fits(text, rect, size, wrap, advance, breaks))
        {
            // The largest whole size that fits, searched between the minimum and the asked size.
            int lo = (int)MathF.Ceiling(Math.Max(1f, Math.Min(minFontSize, size)));
            int hi = (int)MathF.Floor(size);
            float best = Math.Min(minFontSize, size);
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(text, rect, mid, wrap, advance, breaks))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            size = Math.Max(0.01f, best);
        }

        Break(text, rect.Width, size, wrap, advance, breaks);
        float block = BlockHeight(breaks.Count, size);
        int row = (int)alignment / 3;
        int column = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (block * 0.5f),
            _ => rect.YMin + block,
        };

        var lines = _lines;
        lines.Clear();
        for (int i = 0; i < breaks.Count; i++)
        {
            var (start, length, width) = breaks[i];
            float x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - (width * 0.5f),
                _ => rect.XMax - width,
            };
            lines.Add(new TextLine(start, length, x, top - (i * size * LineSpacing), width));
        }

        Text = text;
        FontSize = size;
    }

    /// <summary>Width of one line at a font size.</summary>
    public static float Measure(ReadOnlySpan<char> text, float fontSize, Func<char, float> advance)
    {
        float w = 0;
        float widest = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, w);
                w = 0;
                continue;
            }

            w += advance(c);
        }

        return MathF.Max(widest, w) * fontSize;
    }

    private static bool Fits(string text, Rect rect, float size, bool wrap, Func<char, float> advance, List<(int, int, float)> scratch)
    {
        Break(text, rect.Width, size, wrap, advance, scratch);
        if (BlockHeight(scratch.Count, size) > rect.Height + Slack)
        {
            return false;
        }

        foreach (var (_, _, width) in scratch)
        {
            if (width > rect.Width + Slack)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Splits at new lines and, with wrap, at the last space that keeps a line inside the width. A word
    /// longer than the width stands alone on its line.</summary>
    private static void Break(string text, float maxWidth, float size, bool wrap, Func<char, float> advance, List<(int Start, int Length, float Width)> into)
    {
        into.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            if (wrap)
            {
                WrapParagraph(text, lineStart, i, maxWidth, size, advance, into);
            }
            else
            {
                into.Add((lineStart, i - lineStart, Measure(text.AsSpan(lineStart, i - lineStart), size, advance)));
            }

            lineStart = i + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, float size, Func<char, float> advance, List<(int, int, float)> into)
    {
        int lineStart = start;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            float a = advance(c) * size;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
                lineWidth += a;
                continue;
            }

            if (lineWidth + a > maxWidth + Slack && lastSpace > lineStart)
            {
                into.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                lineStart = lastSpace + 1;
                lineWidth = Measure(text.AsSpan(lineStart, i - lineStart), size, advance);
                lastSpace = -1;
            }

            lineWidth += a;
        }

        // Trailing spaces take no room at the end of a line.
        int length = end - lineStart;
        while (length > 0 && text[lineStart + length - 1] == ' ')
        {
            length--;
        }

        into.Add((lineStart, end - lineStart, Measure(text.AsSpan(lineStart, length), size, advance)));
    }
}
