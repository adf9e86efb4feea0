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

    private const string DefaultHours = "{0}h";
    private const string DefaultMinutes = "{0}m";
    private const string DefaultSeconds = "{0}s";

    private static string _hours = DefaultHours;
    private static string _minutes = DefaultMinutes;
    private static string _seconds = DefaultSeconds;

    /// <summary>Total minutes and seconds, at least two digits each: 3725 seconds read 62:05. Negative reads 00:00.</summary>
    public static string MinutesAndSeconds(int seconds) => TotalMinutes.Get(Math.Max(0, seconds));

    /// <summary>Hours, minutes and seconds, two digits each: 05:59:59. Negative reads 00:00:00.</summary>
    public static string HoursMinutesSeconds(int seconds) => HoursTable.Get(Math.Max(0, seconds));

    /// <summary>Minutes within the hour and seconds, two digits each: 125 and 3725 both give 02:05.</summary>
    public static string MinutesWithinHour(int seconds) => seconds < 0 ? FormatMinutesWithinHour(seconds) : WithinHour.Get(seconds);

    /// <summary>The speed-up button's form: hours from 3541 seconds, else minutes from 61, else seconds from 2, else
    /// nothing (3600 gives 01h, 3540 59m, 61 02m, 60 59s, 2 01s).</summary>
    public static string ShortTime(int seconds) => seconds < 0 ? string.Empty : Short.Get(seconds);

    /// <summary>The short form's patterns before a language is chosen.</summary>
    public static void ResetShortUnits() => SetShortUnits(DefaultHours, DefaultMinutes, DefaultSeconds);

    /// <summary>The short form's patterns in the player's language ("{0}h", "{0} min", ...); the kept texts are
    /// made anew.</summary>
    public static void SetShortUnits(string hours, string minutes, string seconds)
    {
        if (hours == _hours && minutes == _minutes && seconds == _seconds)
        {
            return;
        }

        (_hours, _minutes, _seconds) = (hours, minutes, seconds);
        Short.Clear();
    }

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
            return Unit(_hours, (seconds + 59) / 3600);
        }

        if (seconds >= 61)
        {
            return Unit(_minutes, (seconds + 59) / 60);
        }

        if (seconds >= 2)
        {
            return Unit(_seconds, seconds - 1);
        }

        return string.Empty;
    }

    private static string Unit(string pattern, int value)
    {
        string number = value.ToString("00", CultureInfo.InvariantCulture);
        return pattern.Contains("{0}", StringComparison.Ordinal) ? pattern.Replace("{0}", number, StringComparison.Ordinal) : number + pattern;
    }

    /// <summary>Texts for 0 to the largest value asked for, on the main thread only.</summary>
    private sealed class Table(Func<int, string> format)
    {
        private string[] _texts = [];

        public void Clear() => _texts = [];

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
