using System.Buffers.Binary;

namespace Brambleton.Engine;

/// <summary>A sound: its name and length; the audio backend keeps the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? sourcePath = null, bool streamed = false)
    {
        Name = name;
        Length = length;
        SourcePath = sourcePath;
        Streamed = streamed;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; internal set; }

    public string? SourcePath { get; }

    /// <summary>Played from its file a little at a time instead of loaded whole: the long music is.</summary>
    public bool Streamed { get; }

    /// <summary>1 mono, 2 stereo; 0 when the file did not say.</summary>
    public int Channels { get; internal set; }

    /// <summary>Sample rate in Hz; 0 when the file did not say.</summary>
    public int Frequency { get; internal set; }

    public object? NativeHandle { get; set; }

    /// <summary>A clip backed by a WAV file (loaded whole, for effects) or an Ogg Vorbis file (streamed, for
    /// music); length, channels and rate come from the file's headers.</summary>
    public static AudioClip? FromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        bool ogg = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        var info = default(SoundHeader);
        try
        {
            info = ogg ? OggVorbisHeader.Read(path) : WavHeader(File.ReadAllBytes(path));
        }
        catch (IOException ex)
        {
            Log.Warning($"Sound '{path}' cannot be read: {ex.Message}");
            return null;
        }

        if (info.Frequency == 0)
        {
            Log.Warning($"Sound '{path}' has no readable header; its length is taken as 0");
        }

        return new AudioClip(name, info.Length, path, streamed: ogg) { Channels = info.Channels, Frequency = info.Frequency };
    }

    private static SoundHeader WavHeader(byte[] data)
    {
        // RIFF header, then chunks; channels, rate and byte rate sit in "fmt ", the sample bytes in "data".
        int byteRate = 0, channels = 0, rate = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            if (id == "fmt " && pos + 20 <= data.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 12, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 16, 4));
            }
            else if (id == "data" && byteRate > 0)
            {
                return new SoundHeader((float)size / byteRate, channels, rate);
            }

            if (size < 0)
            {
                break;
            }

            pos += 8 + size + (size & 1);
        }

        return default;
    }
}
