using System.Globalization;

namespace Tolmar.Core.UI;

/// <summary>
/// The texts of the game's timers, made once and kept. Every slot, customer and head-up display timer shows a new
/// text each second; making those strings anew is what a busy farm would otherwise allocate frame after frame.
/// A table is filled up to the largest value asked for so far: timers count down, so a timer never asks for a
/// value above its first one and, once it has shown its first second, never makes a string again.
/// </summary>
public static class TimerTexts
{
    /// <summary>Values up to a day are kept; longer timers (none in the shipped sheets) are formatted each time.</summary>
    public const int MaxKeptSeconds = 24 * 3600;

    private static readonly Table TotalMinutes = new(FormatTotalMinutes);
    private static readonly Table HoursTable = new(FormatHoursMinutesSeconds);
    private static readonly Table WithinHour = new(FormatMinutesWithinHour);
    private static readonly Table Short = new(FormatShort);

    /// <summary>Total minutes and seconds, at least two digits each: 3725 seconds read 62:05. Negative reads 00:00.</summary>
    public static string MinutesAndSeconds(int seconds) => TotalMinutes.Get(Math.Max(0, seconds));

    /// <summary>Hours, minutes and seconds, two digits each: 05:59:59. Negative reads 00:00:00.</summary>
    public static string HoursMinutesSeconds(int seconds) => HoursTable.Get(Math.Max(0, seconds));

    /// <summary>Minutes within the hour and seconds, two digits each: 125 and 3725 both give 02:05.</summary>
    public static string MinutesWithinHour(int seconds) => seconds < 0 ? FormatMinutesWithinHour(seconds) : WithinHour.Get(seconds);

    /// <summary>The speed-up button's form: hours from 3541 seconds, else minutes from 61, else seconds from 2, else
    /// nothing (3600 gives 01h, 3540 59m, 61 02m, 60 59s, 2 01s).</summary>
    public static string ShortTime(int seconds) => seconds < 0 ? string.Empty : Short.Get(seconds);

    private static string FormatTotalMinutes(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    private static string FormatHoursMinutesSeconds(int s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s % 3600 / 60:00}:{s % 60:00}");

    private static string FormatMinutesWithinHour(int seconds)
    {
        int minutes = (seconds / 60) - (seconds / 3600 * 60);
        int secs = seconds % 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

    private static string FormatShort(int seconds)
    {
        if (seconds >= 3541)
        {
            return ((seconds + 59) / 3600).ToString("00", CultureInfo.InvariantCulture) + "h";
        }

        if (seconds >= 61)
        {
            return ((seconds + 59) / 60).ToString("00", CultureInfo.InvariantCulture) + "m";
        }

        if (seconds >= 2)
        {
            return (seconds - 1).ToString("00", CultureInfo.InvariantCulture) + "s";
        }

        return string.Empty;
    }

    /// <summary>Texts for 0 to the largest value asked for, on the main thread only.</summary>
    private sealed class Table(Func<int, string> format)
    {
        private string[] _texts = [];

        public string Get(int seconds)
        {
            if (seconds >= MaxKeptSeconds)
            {
                return format(seconds);
            }

            if (seconds >= _texts.Length)
            {
                Grow(seconds);
            }

            return _texts[seconds];
        }

        private void Grow(int seconds)
        {
            var texts = new string[seconds + 1];
            Array.Copy(_texts, texts, _texts.Length);
            for (int s = _texts.Length; s < texts.Length; s++)
            {
                texts[s] = format(s);
            }

            _texts = texts;
        }
    }
}
