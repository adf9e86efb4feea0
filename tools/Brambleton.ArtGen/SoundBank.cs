namespace Brambleton.ArtGen;

/// <summary>The game's sounds, synthesised from sine partials and envelopes; no randomness beyond a fixed-seed
/// noise source, so every run writes the same bytes.</summary>
internal static class SoundBank
{
    private const int Rate = Wav.SampleRate;

    public static void WriteAll(string root)
    {
        string dir = Path.Combine(RepoPaths.Assets(root), "Audio");
        Directory.CreateDirectory(dir);
        var sounds = new (string Name, float[] Samples)[]
        {
            ("snd_click", Click()),
            ("snd_basket_add", BasketAdd()),
            ("snd_sell", Sell()),
            ("snd_hurray", Hurray()),
            ("snd_missed", Missed()),
            ("snd_background", Background()),
        };
        foreach (var (name, samples) in sounds)
        {
            string target = Path.Combine(dir, name + ".wav");
            byte[] bytes = Wav.Encode(samples);
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(target, bytes);
            }

            Console.WriteLine($"{name}.wav  {samples.Length / (double)Rate:0.00} s  {bytes.Length / 1024} KiB");
        }
    }

    private static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Adds a decaying tone with a few partials (frequency ratio, relative level) at a start time.
    /// With wrap the tail of a note past the end continues at the start (for loops).</summary>
    private static void Tone(float[] buf, double start, double freq, double amp, double attack, double decay,
        double length, (double Ratio, double Level)[] partials, double bendTo = 0, bool wrap = false)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(length * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = bendTo > 0 ? freq * Math.Pow(bendTo / freq, Math.Min(1, t / length)) : freq;
            phase += 2 * Math.PI * f / Rate;
            double env = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

            // A short fade at the very end avoids a click where the note is cut.
            double tail = length - t;
            if (tail < 0.01)
            {
                env *= tail / 0.01;
            }

            double v = 0;
            foreach (var (ratio, level) in partials)
            {
                v += level * Math.Sin(phase * ratio);
            }

            int idx = s0 + i;
            if (wrap)
            {
                idx %= buf.Length;
            }
            else if (idx >= buf.Length)
            {
                break;
            }

            buf[idx] += (float)(amp * env * v);
        }
    }

    private static readonly (double, double)[] Pure = { (1, 1) };
    private static readonly (double, double)[] Marimba = { (1, 1), (4, 0.12), (10, 0.03) };
    private static readonly (double, double)[] Bell = { (1, 1), (2.76, 0.35), (5.4, 0.12) };
    private static readonly (double, double)[] MusicBox = { (1, 1), (2, 0.18), (3, 0.06) };
    private static readonly (double, double)[] Soft = { (1, 1), (2, 0.08) };

    private static float[] Click()
    {
        var b = Buffer(0.08);
        Tone(b, 0, 1500, 0.45, 0.002, 0.012, 0.08, Marimba, bendTo: 900);
        Tone(b, 0, 3100, 0.10, 0.001, 0.006, 0.03, Pure);
        Noise(b, 0, 0.006, 0.08, 1234);
        return Finish(b, 0.55f);
    }

    private static float[] BasketAdd()
    {
        var b = Buffer(0.26);
        Tone(b, 0, 520, 0.5, 0.004, 0.05, 0.12, Soft, bendTo: 1150);
        Tone(b, 0.06, Midi(88), 0.22, 0.003, 0.07, 0.2, MusicBox);
        return Finish(b, 0.6f);
    }

    private static float[] Sell()
    {
        var b = Buffer(0.6);
        Tone(b, 0, Midi(83), 0.35, 0.002, 0.09, 0.25, Bell);
        Tone(b, 0.075, Midi(88), 0.4, 0.002, 0.16, 0.52, Bell);
        Noise(b, 0, 0.012, 0.05, 77);
        return Finish(b, 0.7f);
    }

    private static float[] Hurray()
    {
        var b = Buffer(1.3);
        double[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            Tone(b, i * 0.09, Midi(notes[i]), 0.32, 0.004, i == 3 ? 0.35 : 0.16, i == 3 ? 1.0 : 0.4, Marimba);
        }

        // Chord under the last note, then a sparkle on top.
        foreach (double n in new double[] { 72, 76, 79 })
        {
            Tone(b, 0.27, Midi(n), 0.13, 0.02, 0.4, 1.0, MusicBox);
        }

        double[] sparkle = { 96, 91, 100, 96 };
        for (int i = 0; i < sparkle.Length; i++)
        {
            Tone(b, 0.36 + i * 0.07, Midi(sparkle[i]), 0.07, 0.002, 0.08, 0.3, Pure);
        }

        return Finish(b, 0.75f);
    }

    private static float[] Missed()
    {
        var b = Buffer(0.75);
        var tri = new (double, double)[] { (1, 1), (3, -0.11), (5, 0.04) };
        Tone(b, 0, Midi(67), 0.4, 0.02, 0.25, 0.3, tri, bendTo: Midi(66));
        Tone(b, 0.28, Midi(63), 0.4, 0.02, 0.3, 0.47, tri, bendTo: Midi(61.5));
        return Finish(b, 0.6f);
    }

    /// <summary>A 24-second loop at 80 beats a minute: soft pad chords, a round bass and a music-box tune.
    /// Every note is written into a circular buffer, so the tails of the last bar sound over the first
    /// and the loop has no seam.</summary>
    private static float[] Background()
    {
        const double beat = 0.75;
        const int bars = 8;
        var b = Buffer(bars * 4 * beat);

        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 },
            new[] { 60, 64, 67 }, new[] { 52, 55, 59 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 },
        };
        for (int bar = 0; bar < bars; bar++)
        {
            double t = bar * 4 * beat;
            foreach (int n in chords[bar])
            {
                Pad(b, t, Midi(n), 0.055, 4 * beat);
            }

            int root = chords[bar][0] - 12;
            Tone(b, t, Midi(root), 0.16, 0.01, 0.5, 1.4, Soft, wrap: true);
            Tone(b, t + 2 * beat, Midi(root + 7), 0.12, 0.01, 0.45, 1.3, Soft, wrap: true);
        }

        // (beat, midi) of the tune; every note a soft pluck.
        var tune = new List<(double Beat, int Note)>();
        int[][] melody =
        {
            new[] { 76, 79, 81, 79 }, new[] { 76, 72, 74, -1 }, new[] { 72, 74, 76, 81 }, new[] { 79, -1, 74, 76 },
            new[] { 76, 79, 84, 81 }, new[] { 79, 76, 79, -1 }, new[] { 81, 79, 76, 74 }, new[] { 72, -1, 74, -1 },
        };
        for (int bar = 0; bar < bars; bar++)
        {
            for (int q = 0; q < 4; q++)
            {
                if (melody[bar][q] > 0)
                {
                    tune.Add((bar * 4 + q, melody[bar][q]));
                }
            }
        }

        // A few quiet eighth-note grace notes keep the tune moving.
        tune.Add((3 * 4 + 3.5, 74));
        tune.Add((7 * 4 + 1.5, 71));
        tune.Add((7 * 4 + 3.5, 71));

        var lead = new float[b.Length];
        foreach (var (bt, note) in tune)
        {
            Tone(lead, bt * beat, Midi(note), 0.2, 0.004, 0.45, 1.6, MusicBox, wrap: true);
        }

        // Echo on the tune, computed around the circle until it settles.
        int delay = (int)Math.Round(beat * 1.5 * Rate);
        var wet = new float[b.Length];
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                int j = (i - delay + b.Length) % b.Length;
                wet[i] = lead[i] + 0.28f * wet[j];
            }
        }

        for (int i = 0; i < b.Length; i++)
        {
            b[i] += wet[i];
        }

        return Finish(b, 0.5f);
    }

    /// <summary>A soft sustained chord tone with slow swell and release, wrapping around the loop.</summary>
    private static void Pad(float[] buf, double start, double freq, double amp, double length)
    {
        int s0 = (int)Math.Round(start * Rate);
        double total = length + 0.8;
        int n = (int)Math.Round(total * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = t < 0.6 ? t / 0.6 : t < length ? 1 : Math.Max(0, 1 - (t - length) / 0.8);
            env = env * env * (3 - 2 * env);
            phase += 2 * Math.PI * freq * (1 + 0.003 * Math.Sin(2 * Math.PI * 0.3 * t)) / Rate;
            double v = Math.Sin(phase) + 0.25 * Math.Sin(phase * 2.003);
            buf[(s0 + i) % buf.Length] += (float)(amp * env * v);
        }
    }

    /// <summary>Short decaying noise from a fixed-seed generator (a tap transient).</summary>
    private static void Noise(float[] buf, double start, double length, double amp, uint seed)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(length * Rate);
        uint x = seed;
        float prev = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            float r = (x / (float)uint.MaxValue) * 2 - 1;
            prev = prev * 0.6f + r * 0.4f; // a little low-pass takes the hiss off
            double env = Math.Exp(-i / (double)n * 4);
            buf[s0 + i] += (float)(amp * env * prev);
        }
    }

    /// <summary>Scales to a peak level.</summary>
    private static float[] Finish(float[] b, float peak)
    {
        float max = 0;
        foreach (float s in b)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < b.Length; i++)
            {
                b[i] *= k;
            }
        }

        return b;
    }
}
