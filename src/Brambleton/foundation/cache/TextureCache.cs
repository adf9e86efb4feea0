using System.Collections;
using Brambleton.Engine;

namespace Tolmar.Cache;

/// <summary>A file cache of pictures, kept under "Cache/Textures/" in the persistent data folder.</summary>
public class TextureCache : AbstractCache<Texture2D>
{
    public static ITextureCodec Codec { get; set; } = new PngTextureCodec();

    /// <summary>The download source; without one, downloads are skipped with a warning.</summary>
    public static IDownloader? Downloader { get; set; } = new WebRequestDownloader();

    public override event Action<string, Texture2D>? EventFileDownloaded;

    public override string PathToCache() => Application.PersistentDataPath + "/Cache/Textures/" + CacheName + "/";

    /// <summary>JPEG when the key ends in "jpg" (and is longer than four characters), PNG otherwise.</summary>
    public override void AddToCache(string url, Texture2D instance, string expireDate)
    {
        // Engine pictures always hold 32-bit pixels, so every picture qualifies for JPEG.
        bool jpg = url.Length > 4 && url.EndsWith("jpg", StringComparison.Ordinal);
        AddToCache(url, jpg ? Codec.EncodeToJPG(instance) : Codec.EncodeToPNG(instance), expireDate);
    }

    public override Texture2D ObjectFromBytes(byte[] bytes) =>
        Codec.LoadImage(bytes) ?? throw new InvalidDataException("The cached bytes are not a picture");

    public override IEnumerator DownloadAndCache(string url, string expireDate)
    {
        IDownloader? downloader = Downloader;
        if (downloader is null)
        {
            Log.Warning("[Cache] - No downloader set, cannot download " + url);
            yield break;
        }

        DownloadResult? result = null;
        yield return downloader.Get(url, r => result = r);
        if (result is null || result.ConnectionFailed)
        {
            yield break;
        }

        // An error page or broken bytes must not be cached as the picture.
        Texture2D? texture = result.Error is null ? Codec.LoadImage(result.Bytes) : null;
        if (texture is null)
        {
            Log.Warning("[Cache] - Download of " + url + " gave no picture" + (result.Error is null ? string.Empty : ": " + result.Error));
            yield break;
        }

        AddToCache(url, texture, expireDate);
        EventFileDownloaded?.Invoke(url, texture);
    }
}
