using Brambleton.Engine;

namespace Tolmar.Cache;

/// <summary>Turns pictures into file bytes and back; the engine's picture type has no encoders of its own.</summary>
public interface ITextureCodec
{
    byte[] EncodeToPNG(Texture2D texture);

    byte[] EncodeToJPG(Texture2D texture);

    /// <summary>The picture in the bytes, at the size they hold; null when they are no picture.</summary>
    Texture2D? LoadImage(byte[] bytes);
}
