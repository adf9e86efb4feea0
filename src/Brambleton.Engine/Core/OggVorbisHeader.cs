using System.Buffers.Binary;

namespace Brambleton.Engine;

/// <summary>Reads channels, rate and length of an Ogg Vorbis file from its first page and its last page, without
/// decoding it: the first packet names channels and rate, the last page's granule position is the number of
/// samples per channel.</summary>
internal static class OggVorbisHeader
{
    private const int TailBytes = 65536;

    public static SoundHeader Read(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[64];
        int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);

        // The first page carries the identification packet: 0x01 "vorbis", version, channels, rate.
        if (got < 58 || !IsPage(head, 0))
        {
            return default;
        }

        int packet = 27 + head[26];
        if (packet + 16 > got || head[packet] != 1 || System.Text.Encoding.ASCII.GetString(head, packet + 1, 6) != "vorbis")
        {
            return default;
        }

        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12, 4));
        if (channels == 0 || rate <= 0)
        {
            return default;
        }

        long start = Math.Max(0, file.Length - TailBytes);
        file.Position = start;
        var tail = new byte[file.Length - start];
        file.ReadExactly(tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            // The last page ends where the file ends; that tells it from bytes in the audio that look like one.
            if (IsPage(tail, i) && PageEnd(tail, i) == tail.Length)
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
                return new SoundHeader(granule > 0 ? (float)(granule / (double)rate) : 0, channels, rate);
            }
        }

        return new SoundHeader(0, channels, rate);
    }

    private static long PageEnd(byte[] data, int at)
    {
        int segments = data[at + 26];
        long end = at + 27L + segments;
        if (end > data.Length)
        {
            return -1;
        }

        for (int k = 0; k < segments; k++)
        {
            end += data[at + 27 + k];
        }

        return end;
    }

    private static bool IsPage(byte[] data, int at) =>
        data[at] == 'O' && data[at + 1] == 'g' && data[at + 2] == 'g' && data[at + 3] == 'S' && data[at + 4] == 0;
}
