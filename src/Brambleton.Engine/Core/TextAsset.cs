/*
 * Holds a file's raw bytes and decodes them as UTF-8 on each read of Text, dropping leading byte
 * order marks.
 */
namespace Brambleton.Engine;

/// <summary>A shipped text file.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}
