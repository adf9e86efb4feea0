namespace Brambleton.ArtGen;

/// <summary>16-bit mono PCM WAV files.</summary>
internal static class Wav
{
    public const int SampleRate = 22050;

    public static byte[] Encode(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            float c = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(c * 32767f));
        }

        w.Flush();
        return ms.ToArray();
    }
}
