using Brambleton.Engine;
using TextureActions;

namespace Tolmar.Cache;

/// <summary>PNG only: without a JPEG encoder, JPEG requests are written as PNG, which reads back the same.</summary>
public sealed class PngTextureCodec : ITextureCodec
{
    public byte[] EncodeToPNG(Texture2D texture) => PngCodec.Encode(texture);

    public byte[] EncodeToJPG(Texture2D texture) => PngCodec.Encode(texture);

    public Texture2D? LoadImage(byte[] bytes) => PngCodec.Decode(bytes);
}
