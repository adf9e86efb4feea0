using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Brambleton.ArtGen;

/// <summary>Writes the background music as Ogg Vorbis (through oggenc from vorbis-tools, at art-build time) and
/// checks the shipped file by ear's stand-in: levels, clipping, stereo width, the loop seam, a picture.</summary>
internal static class MusicFile
{
    public const string Name = "snd_background";

    /// <summary>Vorbis quality 4 (about 128 kbit/s for stereo); the fixed serial keeps the file the same on
    /// every run.</summary>
    private static readonly string[] EncoderArgs = { "-Q", "-q", "4", "--serial", "104" };

    public static string Target(string root) => Path.Combine(RepoPaths.Assets(root), "Audio", Name + ".ogg");

    public static void Write(string root)
    {
        var (left, right) = Song.Render();
        string work = Path.Combine(Path.GetTempPath(), "brambleton-music-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        try
        {
            string wav = Path.Combine(work, Name + ".wav");
            string ogg = Path.Combine(work, Name + ".ogg");
            File.WriteAllBytes(wav, Wav.Encode(new[] { left, right }, Synth.Rate));
            Run("oggenc", EncoderArgs.Concat(new[] { "-o", ogg, wav }));
            byte[] bytes = File.ReadAllBytes(ogg);
            string target = Target(root);
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(target, bytes);
            }

            // The music used to ship as a short WAV; the loader would prefer it over the Ogg file.
            string old = Path.ChangeExtension(target, ".wav");
            if (File.Exists(old))
            {
                File.Delete(old);
            }

            Console.WriteLine($"{Name}.ogg  {left.Length / (double)Synth.Rate:0.00} s  stereo {Synth.Rate} Hz  {bytes.Length / 1024} KiB");
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>Decodes the shipped file, prints its figures and draws waveform and spectrogram into a PNG.</summary>
    public static void Check(string root, string png, double from = 0, double to = double.MaxValue)
    {
        string work = Path.Combine(Path.GetTempPath(), "brambleton-music-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        float[][] ch;
        int rate;
        try
        {
            string wav = Path.Combine(work, "decoded.wav");
            Run("oggdec", new[] { "-Q", "-o", wav, Target(root) });
            (ch, rate) = Wav.Decode(File.ReadAllBytes(wav));
        }
        finally
        {
            Directory.Delete(work, true);
        }

        if (ch.Length != 2)
        {
            throw new InvalidDataException($"The music has {ch.Length} channels, not two");
        }

        var l = ch[0];
        var r = ch[1];
        int n = l.Length;
        Console.WriteLine($"length {n / (double)rate:0.00} s, {rate} Hz, {ch.Length} channels");
        Console.WriteLine($"peak L {Db(Peak(l)):0.0} dBFS, R {Db(Peak(r)):0.0} dBFS; samples at full scale: {Clipped(l) + Clipped(r)}");
        Console.WriteLine($"RMS {Db(Rms(l, 0, n)):0.0} / {Db(Rms(r, 0, n)):0.0} dBFS; L/R correlation {Correlation(l, r, 0, n):0.00}; side/mid {Db(SideToMid(l, r, 0, n)):0.0} dB");

        // The seam: the step from the last sample to the first, against the steps inside the piece.
        double seam = Math.Max(Math.Abs(l[0] - l[n - 1]), Math.Abs(r[0] - r[n - 1]));
        double typical = 0;
        for (int i = 1; i < n; i++)
        {
            typical += Math.Abs(l[i] - l[i - 1]);
        }

        Console.WriteLine($"loop seam step {seam:0.0000} (mean step {typical / (n - 1):0.0000})");
        double bar = 4 * Song.Beat;
        foreach (var (name, first, chords) in Song.Sections)
        {
            int a = (int)(first * bar * rate), b = Math.Min(n, (int)((first + chords.Length) * bar * rate));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-7} {a / (double)rate,6:0.0} s  RMS {Db(Rms(l, a, b)):0.0} dBFS  correlation {Correlation(l, r, a, b):0.00}"));
        }

        int a0 = (int)Math.Clamp(from * rate, 0, n - 1), a1 = (int)Math.Clamp(to * rate, a0 + 1, n);
        Draw(l[a0..a1], r[a0..a1], rate, png, a0);
        Console.WriteLine("Picture: " + png);
    }

    private static void Draw(float[] l, float[] r, int rate, string png, int offset)
    {
        const int width = 1600, wave = 240, spec = 360, fft = 2048;
        int n = l.Length;
        using var bitmap = new SKBitmap(new SKImageInfo(width, wave + spec, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x18, 0x1c, 0x24));
        using var left = new SKPaint { Color = new SKColor(0x6c, 0xc0, 0xf0) };
        using var right = new SKPaint { Color = new SKColor(0xf0, 0xa0, 0x60) };
        using var grid = new SKPaint { Color = new SKColor(0xff, 0xff, 0xff, 0x50), StrokeWidth = 1 };

        // Waveform: the left channel upwards, the right downwards, min and max per column.
        for (int x = 0; x < width; x++)
        {
            int a = (int)((long)x * n / width), b = (int)((long)(x + 1) * n / width);
            float maxL = 0, maxR = 0;
            for (int i = a; i < b; i++)
            {
                maxL = Math.Max(maxL, Math.Abs(l[i]));
                maxR = Math.Max(maxR, Math.Abs(r[i]));
            }

            canvas.DrawRect(x, wave / 2f - maxL * wave / 2f, 1, maxL * wave / 2f, left);
            canvas.DrawRect(x, wave / 2f, 1, maxR * wave / 2f, right);
        }

        // Spectrogram of the mid signal, 40 Hz to 16 kHz on a log scale, -90 to 0 dB.
        var window = new double[fft];
        for (int i = 0; i < fft; i++)
        {
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (fft - 1));
        }

        var re = new double[fft];
        var im = new double[fft];
        for (int x = 0; x < width; x++)
        {
            int centre = (int)((long)x * n / width);
            for (int i = 0; i < fft; i++)
            {
                int j = centre - fft / 2 + i;
                double v = j >= 0 && j < n ? (l[j] + r[j]) * 0.5 : 0;
                re[i] = v * window[i];
                im[i] = 0;
            }

            Fft(re, im);
            for (int y = 0; y < spec; y++)
            {
                double f = 40 * Math.Pow(16000 / 40.0, 1 - y / (double)(spec - 1));
                int k = Math.Clamp((int)Math.Round(f * fft / rate), 1, fft / 2 - 1);
                double mag = Math.Sqrt(re[k] * re[k] + im[k] * im[k]) / (fft / 4.0);
                double db = 20 * Math.Log10(mag + 1e-9);
                double t = Math.Clamp((db + 90) / 90, 0, 1);
                bitmap.SetPixel(x, wave + y, Heat(t));
            }
        }

        double bar = 4 * Song.Beat;
        foreach (var (_, first, _) in Song.Sections)
        {
            float x = (float)((first * bar * rate - offset) / n * width);
            canvas.DrawLine(x, 0, x, wave + spec, grid);
        }

        PictureRenderer.WritePng(bitmap, png);
    }

    private static SKColor Heat(double t)
    {
        byte c(double v) => (byte)Math.Clamp(v * 255, 0, 255);
        return new SKColor(c(t * 1.6), c((t - 0.35) * 1.8), c(t < 0.5 ? t * 1.2 : (t - 0.75) * 4));
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    private static double Peak(float[] x) => x.Max(v => Math.Abs(v));

    private static int Clipped(float[] x) => x.Count(v => Math.Abs(v) >= 0.9999f);

    private static double Rms(float[] x, int a, int b)
    {
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            sum += x[i] * (double)x[i];
        }

        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    private static double Correlation(float[] l, float[] r, int a, int b)
    {
        double lr = 0, ll = 0, rr = 0;
        for (int i = a; i < b; i++)
        {
            lr += l[i] * (double)r[i];
            ll += l[i] * (double)l[i];
            rr += r[i] * (double)r[i];
        }

        return lr / Math.Sqrt(ll * rr + 1e-12);
    }

    private static double SideToMid(float[] l, float[] r, int a, int b)
    {
        double mid = 0, side = 0;
        for (int i = a; i < b; i++)
        {
            double m = (l[i] + r[i]) * 0.5, s = (l[i] - r[i]) * 0.5;
            mid += m * m;
            side += s * s;
        }

        return Math.Sqrt(side / (mid + 1e-12));
    }

    private static double Db(double v) => 20 * Math.Log10(v + 1e-12);

    private static void Run(string tool, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        Process? p;
        try
        {
            p = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new IOException($"{tool} is needed for the music: apt-get install vorbis-tools");
        }

        using (p)
        {
            if (p is null)
            {
                throw new IOException($"{tool} did not start");
            }

            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new IOException($"{tool} failed ({p.ExitCode}): {err.Trim()}");
            }
        }
    }
}
