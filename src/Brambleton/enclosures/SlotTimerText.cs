using Brambleton.Engine;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A slot's countdown text, written again only when the second it shows changes.</summary>
internal sealed class SlotTimerText
{
    private int _shownSeconds = -1;
    private Text? _shownText;

    /// <summary>Shows <paramref name="remaining"/> seconds, rounded up, on <paramref name="text"/> as minutes and
    /// seconds.</summary>
    public void Show(Text? text, float remaining)
    {
        int seconds = Math.Max(0, (int)MathF.Ceiling(remaining));
        if (text is not null && (seconds != _shownSeconds || text != _shownText))
        {
            _shownSeconds = seconds;
            _shownText = text;
            text.Value = Field.FormatTimer(seconds);
        }
    }

    /// <summary>The text was written by someone else; the next <see cref="Show"/> writes it again.</summary>
    public void Forget() => _shownText = null;
}
