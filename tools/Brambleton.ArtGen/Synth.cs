namespace Brambleton.ArtGen;

/// <summary>Instruments for the music, rendered into a stereo mix at 44.1 kHz: plucked strings (Karplus-Strong),
/// a marimba, a breathy flute, a glockenspiel, a round bass, a soft pad and light drums. Noise comes from a
/// fixed-seed generator, so every run gives the same samples.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private uint _noise = 0x9e3779b9;

    public Synth(int frames)
    {
        Left = new float[frames];
        Right = new float[frames];
        SendLeft = new float[frames];
        SendRight = new float[frames];
    }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>What goes into the reverb.</summary>
    public float[] SendLeft { get; }

    public float[] SendRight { get; }

    public int Frames => Left.Length;

    /// <summary>The part the next voices belong to, for the balance report.</summary>
    public string Stem { get; set; } = "other";

    /// <summary>Gain of each part on the mixing desk; a part not named plays at 1.</summary>
    public Dictionary<string, double> Faders { get; } = new();

    /// <summary>Sum of squares of each part's voices as mixed (both sides).</summary>
    public Dictionary<string, double> StemEnergy { get; } = new();

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a mono voice at a time, panned (-1 left to 1 right, constant power), with a reverb send.</summary>
    public void Mix(float[] voice, double start, double pan, double level, double send)
    {
        int s0 = (int)Math.Round(start * Rate);
        level *= Faders.GetValueOrDefault(Stem, 1);
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float l = (float)(Math.Cos(a) * level), r = (float)(Math.Sin(a) * level);
        float sl = (float)(l * send), sr = (float)(r * send);
        double energy = 0;
        for (int i = 0; i < voice.Length; i++)
        {
            int j = s0 + i;
            if (j < 0)
            {
                continue;
            }

            if (j >= Frames)
            {
                break;
            }

            float v = voice[i];
            energy += v * v * (l * l + r * r);
            Left[j] += v * l;
            Right[j] += v * r;
            SendLeft[j] += v * sl;
            SendRight[j] += v * sr;
        }

        StemEnergy[Stem] = StemEnergy.GetValueOrDefault(Stem) + energy;
    }

    /// <summary>A plucked nylon string: a noise burst circulating in a tuned, damped delay line.</summary>
    public float[] Pluck(double freq, double seconds, double brightness = 0.5, double damping = 0.996)
    {
        int n = (int)((seconds + 0.08) * Rate);
        var outBuf = new float[n];
        double period = Rate / freq;
        int len = Math.Max(2, (int)Math.Floor(period - 0.5));
        double frac = period - len - 0.5;
        double c = (1 - frac) / (1 + frac);
        var line = new double[len];
        double lp = 0;
        for (int i = 0; i < len; i++)
        {
            // Softer excitation for a darker string.
            lp += (NextNoise() - lp) * (0.2 + brightness * 0.8);
            line[i] = lp;
        }

        double prev = 0, apIn = 0, apOut = 0, body = 0;
        int idx = 0;
        int release = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            double y = line[idx];
            double damp = i < release ? damping : 0.90;
            double avg = 0.5 * (y + prev) * damp;
            prev = y;
            double ap = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = ap;
            line[idx] = ap;
            idx = (idx + 1) % len;
            body += (y - body) * 0.35;
            outBuf[i] = (float)body;
        }

        return outBuf;
    }

    /// <summary>A marimba bar: a warm fundamental, its bright fourth partial gone fast, a mallet tick.</summary>
    public float[] Marimba(double freq, double seconds)
    {
        return Partials(freq, Math.Max(seconds, 0.9) + 0.3, 0.002,
            new (double, double, double)[] { (1, 1, 0.55), (3.93, 0.22, 0.09), (9.3, 0.05, 0.03) }, tick: 0.12);
    }

    /// <summary>A glockenspiel: bright and bell-like, ringing.</summary>
    public float[] Glock(double freq, double seconds)
    {
        return Partials(freq, 1.6, 0.001,
            new (double, double, double)[] { (1, 1, 0.7), (2.76, 0.32, 0.25), (5.4, 0.12, 0.1), (8.93, 0.05, 0.05) }, tick: 0.05);
    }

    /// <summary>A flute: a few soft harmonics, breath noise, vibrato that grows on long notes.</summary>
    public float[] Flute(double freq, double seconds)
    {
        int n = (int)((seconds + 0.12) * Rate);
        var b = new float[n];
        double phase = 0, breath = 0, breath2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = t < 0.05 ? t / 0.05 : 1;
            env *= t < seconds ? 1 - 0.12 * Math.Min(1, t / 1.5) : Math.Max(0, 1 - (t - seconds) / 0.12);
            double vib = 1 + 0.0045 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.2) / 0.4, 0, 1);
            phase += 2 * Math.PI * freq * vib / Rate;
            double v = Math.Sin(phase) + 0.22 * Math.Sin(2 * phase) + 0.07 * Math.Sin(3 * phase);

            // Breath: noise band-limited around the tone, strongest at the onset.
            breath += (NextNoise() - breath) * 0.25;
            breath2 += (breath - breath2) * 0.25;
            double puff = t < 0.08 ? 0.5 : 0.12;
            b[i] = (float)(env * (v + breath2 * puff));
        }

        return b;
    }

    /// <summary>A round picked bass: fundamental and two harmonics, a quick pluck that settles.</summary>
    public float[] Bass(double freq, double seconds)
    {
        int n = (int)((seconds + 0.06) * Rate);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = t < 0.006 ? t / 0.006 : 0.55 + 0.45 * Math.Exp(-(t - 0.006) / 0.12);
            env *= Math.Exp(-t / 1.8);
            if (t > seconds)
            {
                env *= Math.Max(0, 1 - (t - seconds) / 0.06);
            }

            phase += 2 * Math.PI * freq / Rate;
            double bright = 0.25 * Math.Exp(-t / 0.15);
            double v = Math.Sin(phase) + (0.3 + bright) * Math.Sin(2 * phase) + (0.08 + bright * 0.5) * Math.Sin(3 * phase);
            b[i] = (float)(env * v);
        }

        return b;
    }

    /// <summary>A soft pad: two slightly detuned voices of gentle harmonics that swell in and fade out.</summary>
    public float[] Pad(double freq, double seconds)
    {
        const double attack = 0.5, release = 0.9;
        int n = (int)((seconds + release) * Rate);
        var b = new float[n];
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = t < attack ? t / attack : t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / release);
            env = env * env * (3 - 2 * env);
            p1 += 2 * Math.PI * freq * 1.0023 / Rate;
            p2 += 2 * Math.PI * freq * 0.9977 / Rate;
            double v = 0;
            for (int h = 1; h <= 5; h++)
            {
                double a = 1.0 / (h * h);
                v += a * (Math.Sin(h * p1) + Math.Sin(h * p2 + 0.7 * h));
            }

            b[i] = (float)(env * v * 0.5);
        }

        return b;
    }

    /// <summary>A soft kick: a sine falling from 110 to 48 Hz.</summary>
    public float[] Kick()
    {
        int n = (int)(0.35 * Rate);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = 48 + 62 * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.11);
            b[i] = (float)(env * Math.Sin(phase));
        }

        return b;
    }

    /// <summary>A light clap or rim: band-passed noise with a short tone under it.</summary>
    public float[] Clap()
    {
        int n = (int)(0.22 * Rate);
        var b = new float[n];
        var band = new Biquad(1800, 1.2);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;

            // Three quick bursts, then the tail, the way hands clap.
            double bursts = t < 0.03 ? Math.Exp(-(t % 0.01) / 0.003) : 0;
            double env = Math.Max(bursts, Math.Exp(-t / 0.06) * (t >= 0.02 ? 1 : 0.4));
            phase += 2 * Math.PI * 210 / Rate;
            double tone = 0.25 * Math.Sin(phase) * Math.Exp(-t / 0.03);
            b[i] = (float)(band.Next(NextNoise()) * env + tone);
        }

        return b;
    }

    /// <summary>A shaker stroke: high noise, swelling briefly.</summary>
    public float[] Shaker(double length = 0.07)
    {
        int n = (int)(length * 1.6 * Rate);
        var b = new float[n];
        double lp = 0;
        var band = new Biquad(7000, 0.9);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = t < length * 0.35 ? t / (length * 0.35) : Math.Exp(-(t - length * 0.35) / (length * 0.3));
            lp = band.Next(NextNoise());
            b[i] = (float)(env * lp);
        }

        return b;
    }

    /// <summary>A small tom for fills: a pitched thump.</summary>
    public float[] Tom(double freq)
    {
        int n = (int)(0.4 * Rate);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = freq * (1 + 0.5 * Math.Exp(-t / 0.04));
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.15);
            b[i] = (float)(env * (Math.Sin(phase) + 0.15 * NextNoise() * Math.Exp(-t / 0.02)));
        }

        return b;
    }

    /// <summary>A stereo room (eight damped combs and four all-passes per side, the right side tuned a little
    /// longer) over the send buses, added to the mix.</summary>
    public void Reverb(double room = 0.78, double damp = 0.3, double wet = 0.6)
    {
        int[] combs = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
        int[] allpasses = { 556, 441, 341, 225 };
        const int spread = 23;
        foreach (var (input, output, offset) in new[] { (SendLeft, Left, 0), (SendRight, Right, spread) })
        {
            var combLines = combs.Select(c => new double[c + offset]).ToArray();
            var combIdx = new int[combs.Length];
            var combStore = new double[combs.Length];
            var apLines = allpasses.Select(a => new double[a + offset]).ToArray();
            var apIdx = new int[allpasses.Length];
            for (int i = 0; i < Frames; i++)
            {
                double x = input[i] * 0.015;
                double sum = 0;
                for (int k = 0; k < combLines.Length; k++)
                {
                    var line = combLines[k];
                    double y = line[combIdx[k]];
                    combStore[k] = y * (1 - damp) + combStore[k] * damp;
                    line[combIdx[k]] = x + combStore[k] * room;
                    combIdx[k] = (combIdx[k] + 1) % line.Length;
                    sum += y;
                }

                for (int k = 0; k < apLines.Length; k++)
                {
                    var line = apLines[k];
                    double buf = line[apIdx[k]];
                    double y = -sum + buf;
                    line[apIdx[k]] = sum + buf * 0.5;
                    apIdx[k] = (apIdx[k] + 1) % line.Length;
                    sum = y;
                }

                output[i] += (float)(sum * wet);
            }
        }
    }

    private float[] Partials(double freq, double seconds, double attack, (double Ratio, double Level, double Decay)[] partials, double tick)
    {
        int n = (int)(seconds * Rate);
        var b = new float[n];
        var band = new Biquad(Math.Min(12000, freq * 6), 1.5);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double a = t < attack ? t / attack : 1;
            double v = 0;
            foreach (var (ratio, level, decay) in partials)
            {
                v += level * Math.Exp(-t / decay) * Math.Sin(2 * Math.PI * freq * ratio * t);
            }

            double tail = seconds - t;
            double fade = tail < 0.05 ? tail / 0.05 : 1;
            double click = t < 0.006 ? tick * band.Next(NextNoise()) * (1 - t / 0.006) : 0;
            b[i] = (float)((a * v + click) * fade);
        }

        return b;
    }

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>A band-pass filter (constant peak gain), as in the usual audio cookbook.</summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        public Biquad(double centre, double q)
        {
            double w = 2 * Math.PI * centre / Rate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * Math.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
