using System.Buffers.Binary;

namespace Brambleton.Engine;

/// <summary>A sound: its name and length; the audio backend keeps the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? sourcePath = null)
    {
        Name = name;
        Length = length;
        SourcePath = sourcePath;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; internal set; }

    public string? SourcePath { get; }

    public object? NativeHandle { get; set; }

    /// <summary>A clip backed by a WAV or OGG file; WAV length comes from its header.</summary>
    public static AudioClip? FromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        float length = 0;
        try
        {
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                length = WavLength(File.ReadAllBytes(path));
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"Sound '{path}' cannot be read: {ex.Message}");
            return null;
        }

        return new AudioClip(name, length, path);
    }

    private static float WavLength(byte[] data)
    {
        // RIFF header, then chunks; the byte rate sits in "fmt ", the sample bytes in "data".
        int byteRate = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            if (id == "fmt " && pos + 20 <= data.Length)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 16, 4));
            }
            else if (id == "data" && byteRate > 0)
            {
                return (float)size / byteRate;
            }

            pos += 8 + size + (size & 1);
        }

        return 0;
    }
}
