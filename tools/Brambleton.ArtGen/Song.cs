/*
 * Renders the looping background tune from note and chord strings to two arrays of float samples.
 * Render fills one Synth in a fixed sequence: fader gains first, then the tune and drums section
 * by section, then bass and chords from the Sections table, then reverb, and last the fold into
 * loop length and the scaling. Melody, Hit, Note and Strum are the places that call Mix, and they
 * set the Synth's Stem just before it, because that shared value names the fader a voice belongs
 * to. Parse and Chord turn the strings into beats and MIDI pitches, and At turns bar and beat into
 * seconds.
 */
using System.Globalization;

namespace Brambleton.ArtGen;

/// <summary>The background music: an original tune in G major at 104 beats a minute, 64 bars (about two and a
/// half minutes) before it repeats. Intro, theme A, A with a counter-melody, B in E minor on the flute, A with a
/// new second half, a quieter bridge on the glockenspiel, B again, a full last A and a tag that turns back to the
/// intro. Notes ring past the end into the start, so the loop has no seam.</summary>
internal static class Song
{
    /// <summary>
    /// Beats a minute. Positions and lengths are kept in beats and turned into seconds through
    /// Beat, so a change here moves the whole piece together; the strum spread and the timing
    /// wobble are set in seconds and stay as they are.
    /// </summary>
    public const double Tempo = 104;
    /// <summary>
    /// Must equal the last section's first bar plus its length, here 60 + 4. Render folds the audio
    /// at this length, so music written beyond it would sound on top of the opening bars.
    /// </summary>
    public const int Bars = 64;

    public static double Beat => 60.0 / Tempo;

    /// <summary>The sections in order: name, first bar, chords (one string per bar; two chords share a bar).</summary>
    public static readonly (string Name, int Bar, string[] Chords)[] Sections =
    {
        ("Intro", 0, new[] { "G", "C", "G", "D" }),
        ("A", 4, ThemeChords("G")),
        ("A2", 12, ThemeChords("G B7")),
        ("B", 20, new[] { "Em", "C", "G", "D", "Em", "C", "A7", "D" }),
        ("A3", 28, ThemeChords("G")),
        ("Bridge", 36, new[] { "Cmaj7", "Bm", "Am", "G", "C", "D", "Em", "Dsus4 D" }),
        ("B2", 44, new[] { "Em", "C", "G", "D", "Em", "C", "A7", "D7" }),
        ("A4", 52, ThemeChords("G")),
        ("Tag", 60, new[] { "C", "D", "Em C", "Am D7" }),
    };

    // The tune of A, written bar by bar as pitch:beats.
    private const string ThemeFront =
        "D5:.75 B4:.25 D5:.5 G5:.5 F#5:.5 E5:.5 D5:1 | E5:.5 D5:.5 B4:1 G4:.5 A4:.5 B4:1 | " +
        "C5:.75 E5:.25 G5:.5 E5:.5 D5:.5 C5:.5 A4:1 | B4:.5 A4:.5 F#4:.5 A4:.5 D5:2";

    /// <summary>
    /// Three bars, not four: Render appends the eighth bar itself, so each statement of the theme
    /// can end in its own way and lead into the section after it. ThemeBackHigh has the same length
    /// and can take its place.
    /// </summary>
    private const string ThemeBack =
        "D5:.75 B4:.25 D5:.5 G5:.5 A5:.5 G5:.5 F#5:.5 G5:.5 | E5:1 G5:.5 E5:.5 D5:.5 C5:.5 B4:.5 A4:.5 | " +
        "A4:.5 B4:.5 C5:1 B4:.5 A4:.5 F#4:1";

    // The second half of A the third time round: it climbs higher before it comes home.
    private const string ThemeBackHigh =
        "D5:.75 B4:.25 D5:.5 G5:.5 B5:1 A5:.5 G5:.5 | E5:.5 G5:.5 C6:1 B5:.5 A5:.5 G5:1 | " +
        "F#5:.5 E5:.5 D5:.5 C5:.5 B4:.5 A4:.5 F#4:1";

    /// <summary>
    /// Seven bars against the eight of the theme, so the counter-melody is silent while the tune
    /// plays its closing bar.
    /// </summary>
    private const string Counter =
        "G4:2 A4:1 B4:1 | G4:2 E4:2 | E4:2 G4:2 | F#4:2 A4:2 | B4:2 D5:2 | C5:2 G4:2 | A4:2 C5:2";

    /// <summary>
    /// Eight full bars, matching the eight chords of B in Sections and the eight bars of drums in
    /// BSection. A bar added in one place must be added in the others too.
    /// </summary>
    private const string BTune =
        "B4:1.5 E5:.5 G5:1 F#5:1 | E5:1.5 D5:.5 C5:1 E5:1 | D5:1.5 B4:.5 G4:1 B4:1 | A4:2 F#4:1 A4:1 | " +
        "B4:1.5 E5:.5 G5:1 B5:1 | A5:1.5 G5:.5 E5:1 C5:1 | C#5:1 E5:1 G5:1 E5:1 | F#5:1.5 E5:.5 D5:1 C5:1";

    /// <summary>
    /// Same as BTune for six bars; the last two move in shorter notes, climb to C6 and end on a
    /// half-beat rest before the theme returns.
    /// </summary>
    private const string B2Tune =
        "B4:1.5 E5:.5 G5:1 F#5:1 | E5:1.5 D5:.5 C5:1 E5:1 | D5:1.5 B4:.5 G4:1 B4:1 | A4:2 F#4:1 A4:1 | " +
        "B4:1.5 E5:.5 G5:1 B5:1 | A5:1.5 G5:.5 E5:1 C5:1 | C#5:.5 E5:.5 G5:.5 A5:.5 G5:.5 E5:.5 C#5:1 | " +
        "D5:.5 F#5:.5 A5:1 C6:1.5 r:.5";

    /// <summary>
    /// Leaves rests after many of its phrases. Bridge plays the same string again one beat later
    /// and an octave lower, so the echo is heard partly in those gaps.
    /// </summary>
    private const string BridgeTune =
        "E5:.5 G5:.5 C6:1 r:.5 B5:.5 G5:1 | F#5:.5 D5:.5 B4:1 r:1 D5:.5 F#5:.5 | E5:.5 C5:.5 A4:1 r:.5 C5:.5 E5:1 | " +
        "D5:2 B4:1 G4:1 | E5:.5 G5:.5 C6:1 r:.5 D6:.5 C6:.5 B5:.5 | A5:1.5 F#5:.5 D5:1 F#5:1 | " +
        "G5:1.5 F#5:.5 E5:1 B4:1 | C5:1 B4:1 A4:1 r:1";

    private const string TagTune =
        "E5:.75 C5:.25 E5:.5 G5:.5 A5:2 | F#5:1 E5:.5 D5:.5 A4:2 | B4:1 G4:1 C5:1 E5:1 | C5:1 A4:1 F#4:1 D5:1";

    /// <summary>The whole loop as stereo samples at 44.1 kHz, peaking at <paramref name="peak"/>.</summary>
    public static (float[] Left, float[] Right) Render(float peak = 0.84f)
    {
        int loop = LoopFrames;
        // Room behind the loop for notes and reverb still sounding at its end. What lands there is
        // added back onto the start by the fold below.
        const double tailSeconds = 8;
        var s = new Synth(loop + (int)(tailSeconds * Synth.Rate));
        foreach (var (stem, gain) in Faders)
        {
            // The keys must be the strings that the parts assign to Stem: tune, counter, guitar,
            // bass, pad and drums.
            s.Faders[stem] = gain;
        }

        // Built in full before a voice is rendered, so a misspelt chord name throws at once and
        // not after the tunes have been synthesised.
        var chords = AllChords();

        Intro(s);
        // The bar numbers passed here repeat those in Sections. The tune and drums follow these
        // arguments while the chords follow the table, so the two must be changed together or the
        // melody drifts off its harmony.
        ThemeSection(s, 4, ThemeFront + " | " + ThemeBack + " | G4:2.5 r:.5 A4:.5 B4:.5", lead: Lead.Marimba, counter: false, drums: 1);
        ThemeSection(s, 12, ThemeFront + " | " + ThemeBack + " | G4:2 r:2", lead: Lead.Marimba, counter: true, drums: 2);
        BSection(s, 20, BTune, fuller: false);
        ThemeSection(s, 28, ThemeFront + " | " + ThemeBackHigh + " | G4:2 r:1 B4:.5 D5:.5", lead: Lead.Flute, counter: false, drums: 2);
        Bridge(s, 36);
        BSection(s, 44, B2Tune, fuller: true);
        ThemeSection(s, 52, ThemeFront + " | " + ThemeBack + " | G4:1 B4:.5 D5:.5 G5:2", lead: Lead.MarimbaAndGlock, counter: true, drums: 3);
        Tag(s, 60);

        // Bass, guitar and pad for the whole piece are laid down here in one pass; the section
        // methods above add only tunes and drums.
        foreach (var (bar, chord) in chords)
        {
            Accompany(s, bar, chord);
        }

        // Comes after the last Mix and before Left and Right are read, so the fold works on the
        // finished sound, including the reverb of the closing bars.
        s.Reverb();

        // The tail that rang past the end sounds over the start: the loop has no seam.
        var left = new float[loop];
        var right = new float[loop];
        for (int i = 0; i < s.Frames; i++)
        {
            // Frames below loop keep their place, and frame loop + 5 is added to frame 5. The fold
            // has to add and not assign, since the opening bars are already there.
            left[i % loop] += s.Left[i];
            right[i % loop] += s.Right[i];
        }

        // Measured after the fold, because the overlap at the start can be louder than either part
        // alone. Both channels share one maximum, which keeps the left and right balance
        // unchanged.
        float max = 0;
        for (int i = 0; i < loop; i++)
        {
            max = Math.Max(max, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }

        // A silent render keeps a gain of 1 and so avoids a division by zero.
        float k = max > 0 ? peak / max : 1;
        for (int i = 0; i < loop; i++)
        {
            left[i] *= k;
            right[i] *= k;
        }

        // Printed as a mixing aid only and does not touch the samples. Each figure is a stem's
        // share of the summed energy, so a stem holding half of it reads -3.0 dB and one holding a
        // tenth reads -10.0 dB.
        double total = s.StemEnergy.Values.Sum();
        Console.WriteLine("  balance: " + string.Join(", ", s.StemEnergy.OrderByDescending(e => e.Value)
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Key} {10 * Math.Log10(e.Value / total):0.0} dB"))));
        return (left, right);
    }

    /// <summary>The balance: the tune on top, guitar and bass under it, the drums light.</summary>
    private static readonly (string Stem, double Gain)[] Faders =
    {
        ("tune", 1), ("counter", 1.4), ("guitar", 1.5), ("bass", 0.8), ("pad", 1.6), ("drums", 0.95),
    };

    /// <summary>
    /// 256 beats of 60/104 s come to about 147.7 s. Rounding happens once for the whole loop, so no
    /// error builds up from bar to bar.
    /// </summary>
    public static int LoopFrames => (int)Math.Round(Bars * 4 * Beat * Synth.Rate);

    /// <summary>
    /// Selects the voices that carry the theme. ThemeSection's switch has no default case, so a
    /// value added here without a case there would leave the section without its tune.
    /// </summary>
    private enum Lead
    {
        Marimba,
        Flute,
        MarimbaAndGlock,
    }

    /// <summary>
    /// Eight bars of harmony that differ only in the last. Passing "G B7" splits that bar into two
    /// beats of each chord, which leads into the Em that opens B.
    /// </summary>
    private static string[] ThemeChords(string last) => new[] { "G", "Em", "C", "D", "G", "C", "D7", last };

    /// <summary>
    /// Seconds from the start of the loop, with bar and beat both counted from 0: bar 4, beat 0 is
    /// 16 beats in, or about 9.23 s. A beat of 4 or more simply runs on into the next bar.
    /// </summary>
    private static double At(int bar, double beat) => (bar * 4 + beat) * Beat;

    /// <summary>A small fixed wobble of timing (seconds) and level, so the parts do not sound machine-stamped.</summary>
    private static (double Time, double Level) Human(int seed)
    {
        // An integer hash that relies on unsigned multiplication wrapping round. The same seed
        // gives the same result in every run, so the rendered music is repeatable.
        uint x = (uint)seed * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        // The low 16 bits set the time and the high 16 the level, each mapped to -0.5..0.5. The
        // result lies within 6 ms either way and between 0.92 and 1.08 in level; seed 0 stays 0
        // and gives exactly -6 ms and 0.92. Callers scale the time down further.
        double a = (x & 0xffff) / 65535.0 - 0.5;
        double b = ((x >> 16) & 0xffff) / 65535.0 - 0.5;
        return (a * 0.012, 1 + b * 0.16);
    }

    private static void Intro(Synth s)
    {
        // The glockenspiel hints at the theme's first bar before the tune starts.
        Melody(s, 2, "r:2 D5:.75 B4:.25 D5:.5 G5:.5 | F#5:2 r:1 A4:.5 C5:.5", (f, d) => s.Glock(f, d), pan: 0.35, level: 0.16, send: 0.5);
        for (int bar = 0; bar < 4; bar++)
        {
            Shaker(s, bar, quiet: true);
        }
    }

    /// <summary>
    /// The tune must fill eight bars, since the drums below are laid for exactly eight from the
    /// given bar.
    /// </summary>
    private static void ThemeSection(Synth s, int bar, string tune, Lead lead, bool counter, int drums)
    {
        switch (lead)
        {
            case Lead.Marimba:
                Melody(s, bar, tune, (f, d) => s.Marimba(f, d), pan: 0.3, level: 0.34, send: 0.25);
                break;
            case Lead.Flute:
                // Notes are held for 92% of their written length, which leaves a small gap between
                // them.
                Melody(s, bar, tune, (f, d) => s.Flute(f, d * 0.92), pan: -0.15, level: 0.2, send: 0.35);
                // Halving the frequency puts the marimba an octave below the flute, and half a
                // beat late it answers as a quiet echo. The tune's last note, at beat 3.5,
                // therefore echoes on the first beat of the next section.
                Melody(s, bar, tune, (f, d) => s.Marimba(f / 2, d), pan: 0.45, level: 0.12, send: 0.25, delayBeats: 0.5);
                break;
            case Lead.MarimbaAndGlock:
                Melody(s, bar, tune, (f, d) => s.Marimba(f, d), pan: 0.3, level: 0.34, send: 0.25);
                // Doubles the marimba an octave up. Both calls pass the same bar and tune, so
                // Melody draws the same wobble for each pair of notes and they strike together.
                Melody(s, bar, tune, (f, d) => s.Glock(f * 2, d), pan: 0.5, level: 0.06, send: 0.4);
                break;
        }

        if (counter)
        {
            Melody(s, bar, Counter, (f, d) => s.Flute(f, d * 0.95), pan: -0.55, level: 0.1, send: 0.4, stem: "counter");
        }

        for (int b = bar; b < bar + 8; b++)
        {
            // The fill falls only in the section's eighth bar, and only for styles 2 and 3.
            Drums(s, b, drums, fill: b == bar + 7 && drums >= 2);
        }
    }

    private static void BSection(Synth s, int bar, string tune, bool fuller)
    {
        Melody(s, bar, tune, (f, d) => s.Flute(f, d * 0.94), pan: -0.1, level: 0.22, send: 0.4);
        if (fuller)
        {
            Melody(s, bar, tune, (f, d) => s.Marimba(f / 2, d), pan: 0.4, level: 0.14, send: 0.25);
        }

        for (int b = bar; b < bar + 8; b++)
        {
            // Half-time feel: the kick on one, the clap on three.
            Hit(s, At(b, 0), s.Kick(), 0, 0.42, b);
            Hit(s, At(b, 2), s.Clap(), -0.1, fuller ? 0.16 : 0.12, b + 1);
            Shaker(s, b, quiet: !fuller);
        }
    }

    private static void Bridge(Synth s, int bar)
    {
        Melody(s, bar, BridgeTune, (f, d) => s.Glock(f, d), pan: 0.3, level: 0.2, send: 0.55);
        Melody(s, bar, BridgeTune, (f, d) => s.Marimba(f / 2, d), pan: -0.3, level: 0.1, send: 0.4, delayBeats: 1);
        for (int b = bar; b < bar + 8; b++)
        {
            Hit(s, At(b, 0), s.Kick(), 0, 0.3, b);
            Shaker(s, b, quiet: true);
        }

        // Toms lead back into B.
        double[] toms = { 196, 174, 147, 131 };
        for (int i = 0; i < 4; i++)
        {
            // Four sixteenths on the last beat of the bridge, at beats 3, 3.25, 3.5 and 3.75,
            // falling in pitch while the pan moves from -0.3 to 0.3.
            Hit(s, At(bar + 7, 3 + i * 0.25), s.Tom(toms[i]), -0.3 + i * 0.2, 0.25, i);
        }
    }

    private static void Tag(Synth s, int bar)
    {
        Melody(s, bar, TagTune, (f, d) => s.Marimba(f, d), pan: 0.2, level: 0.3, send: 0.3);
        for (int b = bar; b < bar + 4; b++)
        {
            Hit(s, At(b, 0), s.Kick(), 0, 0.36, b);
            // The claps stop after two of the four bars, so the drums thin out before the loop
            // returns to the intro.
            if (b < bar + 2)
            {
                Hit(s, At(b, 2), s.Clap(), -0.1, 0.1, b);
            }

            Shaker(s, b, quiet: true);
        }
    }

    /// <summary>Drums of a theme bar: 1 light (kick on one and three, clap on two and four), 2 with an extra kick,
    /// 3 with a second clap layer; a fill of claps on the last beat.</summary>
    private static void Drums(Synth s, int bar, int style, bool fill)
    {
        Hit(s, At(bar, 0), s.Kick(), 0, 0.45, bar);
        Hit(s, At(bar, 2), s.Kick(), 0, 0.38, bar + 7);
        if (style >= 2)
        {
            Hit(s, At(bar, 2.5), s.Kick(), 0, 0.22, bar + 3);
        }

        Hit(s, At(bar, 1), s.Clap(), -0.1, 0.12, bar);
        Hit(s, At(bar, 3), s.Clap(), -0.1, 0.12, bar + 5);
        if (style >= 3)
        {
            // The second layer comes 0.02 beat late, about 12 ms, and from the other side. Its
            // seeds differ from those of the main claps, so each layer gets its own wobble.
            Hit(s, At(bar, 1.02), s.Clap(), 0.25, 0.07, bar + 9);
            Hit(s, At(bar, 3.02), s.Clap(), 0.25, 0.07, bar + 11);
        }

        if (fill)
        {
            Hit(s, At(bar, 3.5), s.Clap(), 0.1, 0.08, bar + 13);
            Hit(s, At(bar, 3.75), s.Clap(), 0.2, 0.1, bar + 17);
        }

        Shaker(s, bar, quiet: false);
    }

    private static void Shaker(Synth s, int bar, bool quiet)
    {
        for (int e = 0; e < 8; e++)
        {
            // Odd eighths are the off-beats: they are louder, 0.05 against 0.03, and 0.03 beat
            // late, which gives a slight swing. A quiet bar scales both to 0.6, giving 0.03 and
            // 0.018.
            double level = (e % 2 == 1 ? 0.05 : 0.03) * (quiet ? 0.6 : 1);
            // Every eighth of the song has a seed of its own, so the wobble pattern does not
            // repeat from bar to bar.
            Hit(s, At(bar, e * 0.5 + (e % 2 == 1 ? 0.03 : 0)), s.Shaker(), 0.65, level, bar * 8 + e);
        }
    }

    private static void Hit(Synth s, double time, float[] voice, double pan, double level, int seed)
    {
        var (dt, dl) = Human(seed * 31 + 7);
        s.Stem = "drums";
        // The wobble may be negative, and the shaker's first stroke is at time 0, so the start is
        // clamped to keep it inside the buffer.
        s.Mix(voice, Math.Max(0, time + dt * 0.5), pan, level * dl, 0.15);
    }

    /// <summary>
    /// Plays a tune string from the given bar. The voice receives a frequency and a length in
    /// seconds, while delayBeats moves the start only, not the length.
    /// </summary>
    private static void Melody(Synth s, int bar, string tune, Func<double, double, float[]> voice, double pan, double level,
        double send, double delayBeats = 0, string stem = "tune")
    {
        s.Stem = stem;
        int i = 0;
        foreach (var (beat, length, pitch) in Parse(tune))
        {
            // The index counts sounding notes only, because Parse passes over rests. Two voices
            // playing one tune from the same bar thus get matching wobble.
            var (dt, dl) = Human(bar * 97 + i++);
            // Notes on a whole beat are played full and the others at 0.86. The exact comparison
            // works because the lengths are multiples of a quarter beat, which a double holds
            // exactly. The written beat is tested, so an echo keeps the accent of the note it
            // repeats.
            double accent = beat % 1 == 0 ? 1.0 : 0.86;
            s.Mix(voice(Synth.Midi(pitch), length * Beat), At(bar, beat + delayBeats) + dt * 0.5, pan, level * dl * accent, send);
        }
    }

    /// <summary>Guitar and bass under one chord; the style follows the section the bar is in.</summary>
    private static void Accompany(Synth s, int bar, (double Beat, double Length, int[] Notes) chord)
    {
        // The last section starting at or before the bar, so Sections must stay in ascending
        // order: bar 19 gives A2 and bar 20 gives B. The names are the keys of both switches
        // below, which group them differently: B2 shares its bass with B but its strumming with
        // the themes.
        string section = Sections.Last(x => x.Bar <= bar).Name;
        int root = chord.Notes[0];
        double start = chord.Beat, end = chord.Beat + chord.Length;

        // Bass: the root low, with the fifth under it on the half bar (the farm's "boom-chick").
        int bassRoot = Low(root, 40);
        switch (section)
        {
            case "Intro" or "Bridge":
                Note(s, bar, start, chord.Length, bassRoot, (f, d) => s.Bass(f, d), 0, section == "Intro" ? 0.3 : 0.36, 0.05, "bass");
                break;
            case "B" or "B2":
                Note(s, bar, start, Math.Min(2, chord.Length) - 0.1, bassRoot, (f, d) => s.Bass(f, d), 0, 0.42, 0.05, "bass");
                if (chord.Length > 2)
                {
                    Note(s, bar, start + 2, 1, bassRoot + 7, (f, d) => s.Bass(f, d), 0, 0.36, 0.05, "bass");
                    Note(s, bar, start + 3, 1, bassRoot + 12, (f, d) => s.Bass(f, d), 0, 0.3, 0.05, "bass");
                }

                break;
            default:
                // One root and pickup for each two beats. A full bar goes round twice, a two-beat
                // chord once and so without the fifth; the 0.01 keeps rounding from adding a turn
                // at the very end.
                for (double b = start; b < end - 0.01; b += 2)
                {
                    bool first = b == start;
                    // The fifth goes below the root unless that falls under pitch 36. For G, 43
                    // gives 38; for E, 40 would give 35, so the fifth above, 47, is taken.
                    int n = first ? bassRoot : bassRoot + 7 - 12 >= 36 ? bassRoot + 7 - 12 : bassRoot + 7;
                    Note(s, bar, b, 1.4, n, (f, d) => s.Bass(f, d), 0, 0.44, 0.05, "bass");
                    Note(s, bar, b + 1.5, 0.45, bassRoot + 12, (f, d) => s.Bass(f, d), 0, 0.2, 0.05, "bass");
                }

                break;
        }

        var voicing = Voicing(chord.Notes);
        switch (section)
        {
            case "Intro" or "B":
                // Fingerpicked eighths: root, fifth, octave, third, going round the voicing.
                int[] order = { 0, 2, 3, 1, 2, 3, 1, 2 };
                for (double b = start; b < end - 0.01; b += 0.5)
                {
                    // Elapsed eighths pick the string. In a triad's voicing index 3 is the root an
                    // octave up; in a seventh chord such as A7 it is the seventh.
                    int k = order[(int)Math.Round((b - start) * 2) % order.Length] % voicing.Length;
                    Note(s, bar, b, 1.2, voicing[k], (f, d) => s.Pluck(f, d, 0.45), -0.6, section == "Intro" ? 0.3 : 0.24, 0.3, "guitar");
                }

                break;
            case "Bridge":
                Strum(s, bar, start, chord.Length, voicing, down: true, 0.2);
                foreach (int n in chord.Notes)
                {
                    // Each chord tone is moved into 55..66, so the pad stays in one narrow
                    // register whatever the chord.
                    Note(s, bar, start, chord.Length, Low(n, 55), (f, d) => s.Pad(f, d), 0.1, 0.035, 0.6, "pad");
                }

                break;
            case "Tag":
                Strum(s, bar, start, 2, voicing, down: true, 0.26);
                if (chord.Length > 2)
                {
                    Strum(s, bar, start + 2, 2, voicing, down: true, 0.22);
                }

                break;
            default:
                // Down, down-up, up-down-up: a light strum on the eighths.
                (double Beat, bool Down, double Level)[] pattern =
                {
                    (0, true, 0.26), (1, true, 0.2), (1.5, false, 0.14), (2.5, false, 0.15), (3, true, 0.2), (3.5, false, 0.13),
                };
                foreach (var (b, down, level) in pattern)
                {
                    // In a two-beat chord only the strokes at 0, 1 and 1.5 remain; the later ones
                    // would sound over the next chord.
                    if (b >= chord.Length - 0.01)
                    {
                        continue;
                    }

                    // Each strum rings until the next stroke or the end of its chord. The pattern
                    // is in ascending order, so First is the nearest later stroke, and the last
                    // one, at 3.5, falls back to beat 4.
                    double next = pattern.Select(p => p.Beat).Where(p => p > b).DefaultIfEmpty(4).First();
                    Strum(s, bar, start + b, Math.Min(next, chord.Length) - b, voicing, down, level);
                }

                break;
        }
    }

    private static void Strum(Synth s, int bar, double beat, double length, int[] voicing, bool down, double level)
    {
        var strings = down ? voicing : voicing.Reverse().ToArray();
        s.Stem = "guitar";
        for (int i = 0; i < strings.Length; i++)
        {
            // Strings follow each other by 11 ms, divided by Beat to give beats, so the fifth
            // sounds 44 ms after the first. The ring is shortened by the same amount to make the
            // strings stop together, but never below 0.2 beat.
            double offset = i * 0.011 / Beat;
            double ring = Math.Max(0.2, length - offset) * Beat;
            var (dt, dl) = Human(bar * 131 + (int)(beat * 8) * 7 + i);
            double pan = -0.7 + i * 0.07;
            s.Mix(s.Pluck(Synth.Midi(strings[i]), ring, down ? 0.55 : 0.4), At(bar, beat + offset) + dt * 0.3, pan,
                level * dl * (down ? 1 : 0.75), 0.3);
        }
    }

    private static void Note(Synth s, int bar, double beat, double length, int pitch, Func<double, double, float[]> voice,
        double pan, double level, double send, string stem)
    {
        s.Stem = stem;
        // The pitch is part of the seed, so chord tones that start on the same beat do not share
        // one wobble.
        var (dt, dl) = Human(bar * 53 + (int)(beat * 4) + pitch);
        s.Mix(voice(Synth.Midi(pitch), length * Beat), At(bar, beat) + dt * 0.5, pan, level * dl, send);
    }

    /// <summary>The note's pitch class at or above <paramref name="floor"/>, within an octave.</summary>
    private static int Low(int pitch, int floor)
    {
        // Starts from the pitch class and climbs by octaves: pitch 67 with floor 40 goes 7, 19,
        // 31, 43.
        int p = pitch % 12;
        while (p < floor)
        {
            p += 12;
        }

        return p;
    }

    /// <summary>A guitar-like voicing: the root between A2 and G#3, then the chord tones stacked above it.</summary>
    private static int[] Voicing(int[] chord)
    {
        var notes = new List<int> { Low(chord[0], 45) };
        int i = 1;
        while (notes.Count < 5)
        {
            int pc = chord[i % chord.Length] % 12;
            // The search begins a semitone above the last note, so the five notes always rise and
            // a repeated chord tone lands an octave higher. G gives 55, 59, 62, 67, 71; D7 gives
            // 50, 54, 57, 60, 62.
            int n = notes[^1] + 1;
            while (n % 12 != pc)
            {
                n++;
            }

            notes.Add(n);
            i++;
        }

        return notes.ToArray();
    }

    private static List<(int Bar, (double Beat, double Length, int[] Notes) Chord)> AllChords()
    {
        var list = new List<(int, (double, double, int[]))>();
        foreach (var (_, first, chords) in Sections)
        {
            for (int i = 0; i < chords.Length; i++)
            {
                var names = chords[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Chords sharing a bar split its four beats evenly: "Em C" becomes Em at beat 0
                // and C at beat 2, two beats each.
                double each = 4.0 / names.Length;
                for (int k = 0; k < names.Length; k++)
                {
                    list.Add((first + i, (k * each, each, Chord(names[k]))));
                }
            }
        }

        return list;
    }

    /// <summary>The notes of a chord name ("G", "Em", "D7", "Cmaj7", "Bm", "Dsus4", "F#m"), root first, from C4.</summary>
    public static int[] Chord(string name)
    {
        int i = 1;
        // The letters are spaced so that a letter's index is its distance in semitones from C: D
        // is 2, F is 5, B is 11.
        int root = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (root < 0)
        {
            throw new FormatException("Not a chord: " + name);
        }

        if (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            root += name[i] == '#' ? 1 : -1;
            i++;
        }

        int[] intervals = name[i..] switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            _ => throw new FormatException("Not a chord: " + name),
        };
        // D7 gives 62, 66, 69, 72. Notes may run past the octave, as B7 does up to 81; the
        // accompaniment uses only their pitch classes and their order, with the root first.
        return intervals.Select(x => 60 + root + x).ToArray();
    }

    /// <summary>Notes of a tune: "D5:.75 B4:.25 r:1 | ..." as (beat from the first bar, beats, MIDI pitch).</summary>
    public static IEnumerable<(double Beat, double Length, int Pitch)> Parse(string tune)
    {
        // An iterator, so a format error surfaces while the caller is enumerating, after the
        // earlier notes have been handed out.
        double beat = 0;
        int bar = 0;
        foreach (var barText in tune.Split('|'))
        {
            double inBar = 0;
            foreach (var token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double length = double.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    yield return (bar * 4 + inBar, length, Pitch(parts[0]));
                }

                inBar += length;
            }

            // Each bar must add up to four beats, or everything after it would shift against the
            // chords. An empty bar counts as 0 and throws, so joined tunes need exactly one bar
            // line between them and none at the end.
            if (Math.Abs(inBar - 4) > 1e-9)
            {
                throw new FormatException($"Bar {bar + 1} of a tune has {inBar} beats: {barText.Trim()}");
            }

            bar++;
            beat += inBar;
        }
    }

    /// <summary>MIDI pitch of a note name: "C4" is 60, "F#5" is 78.</summary>
    public static int Pitch(string name)
    {
        int pc = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        int i = 1;
        if (name[i] == '#' || name[i] == 'b')
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }

        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        // The octave belongs to the letter and the accidental is applied afterwards, so "Cb4" is
        // 59, the same pitch as "B3".
        return 12 * (octave + 1) + pc;
    }
}
