/*
 * Synthesises the short sound effects, writes them as WAV files into the Audio folder under assets
 * and then has the music file written. Each sound method takes an empty Buffer, layers Tone and
 * Noise into it by addition, and ends with Finish, which sets the peak. The amplitudes inside one
 * sound therefore matter only relative to each other. Nothing is shared between sounds but
 * constant tables, so they can be changed one at a time.
 */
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
        // All the sounds are rendered while this array is built, before the first file is written.
        var sounds = new (string Name, float[] Samples)[]
        {
            ("snd_click", Click()),
            ("snd_basket_add", BasketAdd()),
            ("snd_sell", Sell()),
            ("snd_hurray", Hurray()),
            ("snd_missed", Missed()),
        };
        foreach (var (name, samples) in sounds)
        {
            string target = Path.Combine(dir, name + ".wav");
            byte[] bytes = Wav.Encode(samples);
            // Unchanged files are left alone, so a repeated run does not alter their timestamps.
            // The existence test has to come first, as reading a missing file throws.
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(target, bytes);
            }

            Console.WriteLine($"{name}.wav  {samples.Length / (double)Rate:0.00} s  {bytes.Length / 1024} KiB");
        }

        MusicFile.Write(root);
    }

    /// <summary>
    /// Equal-tempered pitch to hertz: 69 is 440 and 81 is 880. Fractions are allowed, and Missed
    /// uses 61.5 to land between two semitones.
    /// </summary>
    private static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Adds a decaying tone with a few partials (frequency ratio, relative level) at a start time.</summary>
    private static void Tone(float[] buf, double start, double freq, double amp, double attack, double decay,
        double length, (double Ratio, double Level)[] partials, double bendTo = 0)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(length * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // The bend moves by equal ratios, which the ear hears as an even glide: from 520 to
            // 1150 Hz the halfway point is about 773, not 835. A bendTo of 0 means a steady pitch.
            double f = bendTo > 0 ? freq * Math.Pow(bendTo / freq, Math.Min(1, t / length)) : freq;
            // Phase is summed step by step, because computing it from the current frequency times
            // t would be wrong while the pitch bends. The partials multiply this one phase and so
            // glide together.
            phase += 2 * Math.PI * f / Rate;
            // Linear rise to full level, then an exponential fall to about 37% for every decay
            // seconds.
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
            // A tone running past the buffer is cut there, before its closing fade is complete, so
            // each buffer should be long enough for its latest tone. In Missed the second one ends
            // right at 0.75 s.
            if (idx >= buf.Length)
            {
                break;
            }

            buf[idx] += (float)(amp * env * v);
        }
    }

    private static readonly (double, double)[] Pure = { (1, 1) };
    private static readonly (double, double)[] Marimba = { (1, 1), (4, 0.12), (10, 0.03) };
    /// <summary>
    /// The upper ratios are not whole numbers, unlike those of the other tables, which gives the
    /// metallic ring.
    /// </summary>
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
            // Notes start 90 ms apart, and the fourth, at 0.27 s, rings longest. The chord below
            // starts at that same 0.27, so a change of spacing must be carried over to it.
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
        // Odd partials with alternating signs and levels near 1/9 and 1/25, the start of a
        // triangle wave's series.
        var tri = new (double, double)[] { (1, 1), (3, -0.11), (5, 0.04) };
        Tone(b, 0, Midi(67), 0.4, 0.02, 0.25, 0.3, tri, bendTo: Midi(66));
        // Starts 20 ms before the first tone ends, so its 20 ms attack covers the other's fade.
        Tone(b, 0.28, Midi(63), 0.4, 0.02, 0.3, 0.47, tri, bendTo: Midi(61.5));
        return Finish(b, 0.6f);
    }

    /// <summary>Short decaying noise from a fixed-seed generator (a tap transient).</summary>
    private static void Noise(float[] buf, double start, double length, double amp, uint seed)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round(length * Rate);
        // The seed must not be 0: the shifts and XORs below would keep it at 0 and give a constant
        // instead of noise.
        uint x = seed;
        float prev = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            float r = (x / (float)uint.MaxValue) * 2 - 1;
            prev = prev * 0.6f + r * 0.4f; // a little low-pass takes the hiss off
            // Falls from 1 to about 0.018 over the length, whatever that length is.
            double env = Math.Exp(-i / (double)n * 4);
            buf[s0 + i] += (float)(amp * env * prev);
        }
    }

    /// <summary>Scales to a peak level.</summary>
    private static float[] Finish(float[] b, float peak)
    {
        // Scales the given array in place and returns it. A silent buffer is returned unchanged,
        // which avoids dividing by zero.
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
