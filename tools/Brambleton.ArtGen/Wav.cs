/*
 * Converts between float samples, nominally -1 to 1, and 16-bit WAV bytes held in memory. Encode
 * writes one fixed 44-byte header and then the interleaved frames; its mono overload wraps the
 * samples as a single channel. Decode walks the chunks instead, so extra ones may sit before the
 * samples.
 */
namespace Brambleton.ArtGen;

/// <summary>16-bit PCM WAV files: the effects mono at 22.05 kHz, the music stereo at 44.1 kHz.</summary>
internal static class Wav
{
    public const int SampleRate = 22050;

    public static byte[] Encode(float[] samples) => Encode(new[] { samples }, SampleRate);

    /// <summary>Interleaves the channels (all of one length) into one file.</summary>
    public static byte[] Encode(float[][] channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        short count = (short)channels.Length;
        int frames = channels[0].Length;
        int dataBytes = frames * 2 * count;
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 bytes of "WAVE", 24 of the fmt chunk and 8 of the data
        // header, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(count);
        w.Write(rate);
        w.Write(rate * 2 * count);
        w.Write((short)(2 * count));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            foreach (var channel in channels)
            {
                // Without the clamp, a mix louder than full scale would overflow the 16-bit range.
                float c = Math.Clamp(channel[i], -1f, 1f);
                w.Write((short)Math.Round(c * 32767f));
            }
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a 16-bit PCM WAV into channels of floats.</summary>
    public static (float[][] Channels, int Rate) Decode(byte[] data)
    {
        int channels = 0, rate = 0, bits = 0;
        // Skips "RIFF", its size and "WAVE", none of which is checked.
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(data, pos + 10);
                rate = BitConverter.ToInt32(data, pos + 12);
                bits = BitConverter.ToInt16(data, pos + 22);
            }
            else if (id == "data")
            {
                // Also rejects a data chunk that comes before fmt, since bits is still 0 then.
                if (bits != 16 || channels < 1)
                {
                    throw new InvalidDataException("Only 16-bit PCM WAV files are read");
                }

                // A declared size beyond the end of the array is cut to the bytes present; the
                // division below then drops an incomplete last frame.
                size = Math.Min(size, data.Length - pos - 8);
                int frames = size / (2 * channels);
                var result = new float[channels][];
                for (int c = 0; c < channels; c++)
                {
                    result[c] = new float[frames];
                }

                for (int i = 0; i < frames; i++)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        result[c][i] = BitConverter.ToInt16(data, pos + 8 + (i * channels + c) * 2) / 32768f;
                    }
                }

                return (result, rate);
            }

            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException("No sample data in the WAV file");
    }
}
