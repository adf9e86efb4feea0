/*
 * Checks the PNG codec by itself, then the texture cache on top of it: where it stores pictures,
 * which encoder it picks, and what it does with bad bytes and failed downloads. The cache works
 * through a static codec and a static downloader, which the constructor sets to the real ones and
 * single tests replace with the fakes at the end. Downloads finish only as the runner steps
 * frames, so those tests start one, run some frames and then look at the cache. Files go to a
 * temporary folder owned by the test.
 */
using System.Collections;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using TextureActions;
using Tolmar.Cache;

namespace Brambleton.Tests.Foundation;

public sealed class TextureCacheTests : IDisposable
{
    // 3 x 4 RGB, rows filtered Sub, Up, Average and Paeth; pixel (x, top row y) is (10y + 3x, +50, +100).
    private const string FilteredRgbPng = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAAECAIAAADETxJQAAAAHElEQVR4nGNkMEphBgMmLhhg5tdwZAcDFhAPDAAtmQHfzZ19uAAAAABJRU5ErkJggg==";

    // 2 x 1 palette picture: red at half alpha, then opaque blue.
    private const string PalettePng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAMAAADD/I+4AAAABlBMVEX/AAAAAP9sof2OAAAAAXRSTlOArV5bRgAAAAtJREFUeJxjYGAEAAAEAAK/ej9KAAAAAElFTkSuQmCC";

    /// <summary>
    /// Field initialisers run before the constructor body, so the data folder and clock are already
    /// swapped when the engine is reset.
    /// </summary>
    private readonly TempDataFolder _folder = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly LogCapture _log = new();
    private readonly HeadlessRunner _runner = new();

    public TextureCacheTests()
    {
        HeadlessRunner.ResetEngine();
        EngineServices.ResetAll();
        TextureCache.Codec = new PngTextureCodec();
        TextureCache.Downloader = new WebRequestDownloader();
    }

    public void Dispose()
    {
        // Tests leave fakes in these statics, and the next user of the cache would otherwise get
        // them.
        TextureCache.Codec = new PngTextureCodec();
        TextureCache.Downloader = new WebRequestDownloader();
        EngineServices.ResetAll();
        HeadlessRunner.ResetEngine();
        _log.Dispose();
        // Goes last, so the resets above still run against the temporary folder and clock.
        _folder.Dispose();
    }

    [Fact]
    public void Png_RoundTripsPixelsAndSize()
    {
        var texture = new Texture2D(3, 2);
        // Red, green and alpha differ in each of the six pixels, so a swapped row or column shows.
        // Pixel 5, for example, is (200, 5, 200, 250).
        texture.SetPixels32(Enumerable.Range(0, 6).Select(i => new Color32((byte)(i * 40), (byte)i, 200, (byte)(255 - i))).ToArray());

        Texture2D back = PngCodec.Decode(PngCodec.Encode(texture))!;

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Png_ReadsEveryRowFilter_BottomRowFirst()
    {
        Texture2D t = PngCodec.Decode(Convert.FromBase64String(FilteredRgbPng))!;

        Assert.Equal((3, 4), (t.Width, t.Height));
        for (int top = 0; top < 4; top++)
        {
            for (int x = 0; x < 3; x++)
            {
                byte r = (byte)((10 * top) + (3 * x));
                // The file stores its top row first while the texture counts y from the bottom,
                // hence 3 - top. For top 2 and x 1, red is 23 and the pixel at (1, 1) must be (23,
                // 73, 123, 255); alpha is 255 because the file has none.
                Assert.Equal(new Color32(r, (byte)(r + 50), (byte)(r + 100), 255), t.GetPixel(x, 3 - top));
            }
        }

        Texture2D p = PngCodec.Decode(Convert.FromBase64String(PalettePng))!;
        Assert.Equal(new[] { new Color32(255, 0, 0, 128), new Color32(0, 0, 255, 255) }, p.GetPixels32());
    }

    [Theory]
    [InlineData(PngCodec.MaxSide + 1, 1)]
    [InlineData(1, PngCodec.MaxSide + 1)]
    [InlineData(5000, 5000)]
    [InlineData(0, 4)]
    public void Png_WhoseHeaderClaimsAPictureBeyondTheLimits_IsNull(int width, int height)
    {
        // A small picture with a header that lies about its size, as a hostile download would.
        byte[] bytes = PngCodec.Encode(new Texture2D(2, 2));
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width lies at byte 16 and the height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);

        Assert.Null(PngCodec.Decode(bytes));
    }

    [Fact]
    public void Png_LongerThanTheLimit_IsNull()
    {
        byte[] png = PngCodec.Encode(new Texture2D(2, 2));
        // The valid picture followed by zeros, one byte over the limit. The first assert below
        // shows that the picture decodes without the padding.
        var bytes = new byte[PngCodec.MaxBytes + 1];
        png.CopyTo(bytes, 0);

        Assert.NotNull(PngCodec.Decode(png));
        Assert.Null(PngCodec.Decode(bytes));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void Png_OfBrokenBytes_IsNull(byte[] bytes)
    {
        Assert.Null(PngCodec.Decode(bytes));
        // Signature and header chunk take 33 bytes, so a cut at 40 keeps the whole header but ends
        // inside the start of the next chunk.
        Assert.Null(PngCodec.Decode(Convert.FromBase64String(FilteredRgbPng)[..40]));
    }

    [Fact]
    public void TextureCache_StoresUnderTextures_AndReadsThePictureBack()
    {
        TextureCache cache = NewCache();
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 0, new Color32(1, 2, 3, 4));

        cache.AddToCache("http://pics.example/a.png", texture, "");

        // "Pictures" is the name NewCache gives to LoadCache; the rest is the persistent data
        // folder and the fixed Cache/Textures part.
        Assert.Equal(_folder.Path + "/Cache/Textures/Pictures/", cache.PathToCache());
        Assert.True(File.Exists(cache.GetCachedFile("http://pics.example/a.png")));
        Assert.True(cache.TryGetCachedEntity("http://pics.example/a.png", out Texture2D? back));
        Assert.Equal(texture.GetPixels32(), back!.GetPixels32());
    }

    [Fact]
    public void TextureCache_ChoosesJpegOnlyForKeysEndingInLowerCaseJpg()
    {
        var codec = new RecordingCodec();
        TextureCache.Codec = codec;
        TextureCache cache = NewCache();

        cache.AddToCache("x/a.jpg", new Texture2D(1, 1), "");
        cache.AddToCache("x/b.JPG", new Texture2D(1, 1), "");
        cache.AddToCache("jpg", new Texture2D(1, 1), "");
        cache.AddToCache("x/c.png", new Texture2D(1, 1), "");

        // Entries follow the order of the adds. Only "x/a.jpg" goes to JPEG: "x/b.JPG" fails on
        // its case, and the bare key "jpg" has no dot.
        Assert.Equal(new[] { "jpg", "png", "png", "png" }, codec.Encoded);
    }

    [Fact]
    public void TextureCache_UnreadableCachedBytes_AnswerFalse()
    {
        TextureCache cache = NewCache();
        cache.AddToCache("k.png", new Texture2D(1, 1), "");
        // The entry stays in the cache and only its file content is spoiled, so the lookup has to
        // fail at decoding, without throwing.
        File.WriteAllBytes(cache.GetCachedFile("k.png"), new byte[] { 1, 2, 3 });

        Assert.False(cache.TryGetCachedEntity("k.png", out Texture2D? texture));
        Assert.Null(texture);
    }

    [Fact]
    public void Download_StoresThePicture_AndRaisesTheEvent()
    {
        byte[] png = Convert.FromBase64String(PalettePng);
        // The answer comes after two empty frames, so nothing may be raised straight after the
        // call, and three frames are enough to finish.
        TextureCache.Downloader = new FakeDownloader(new DownloadResult(png), frames: 2);
        TextureCache cache = NewCache();
        var raised = new List<string>();
        cache.EventFileDownloaded += (url, tex) => raised.Add(url + ":" + tex.Width);

        cache.DownloadToCache("http://pics.example/p.png", "");
        Assert.Empty(raised);
        _runner.Frames(3);

        // The width of 2 is that of the palette picture, which shows that the handler gets the
        // decoded texture.
        Assert.Equal(new[] { "http://pics.example/p.png:2" }, raised);
        Assert.True(cache.HasCached("http://pics.example/p.png"));
    }

    [Theory]
    [InlineData(true, "Cannot connect to destination host")]
    [InlineData(false, "HTTP/1.1 404 Not Found")]
    [InlineData(false, null)]
    public void Download_FailuresAndNonPictures_StoreNothing(bool connectionFailed, string? error)
    {
        // The body is HTML in all three cases. With no error given, the third can only be refused
        // because the bytes are no picture.
        TextureCache.Downloader = new FakeDownloader(new DownloadResult("<html>nope</html>"u8.ToArray(), error, connectionFailed), frames: 1);
        TextureCache cache = NewCache();
        bool raised = false;
        cache.EventFileDownloaded += (_, _) => raised = true;

        cache.DownloadToCache("http://pics.example/p.png", "");
        _runner.Frames(3);

        Assert.False(raised);
        Assert.Empty(cache.GetCachedEntities());
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public void Download_ThroughTheEngineWebRequest(int status, bool stored)
    {
        byte[] png = Convert.FromBase64String(PalettePng);
        // The 404 answer carries the same valid PNG as the 200 one, so the failed status, not the
        // body, must keep it out of the cache. Any other address fails as a lost connection.
        WebRequest.Responder = r => r.Url == "http://pics.example/p.png"
            ? new WebResult(status, status == 200 ? null : "HTTP/1.1 404 Not Found", png)
            : WebResult.Failure("Cannot connect to destination host");
        TextureCache cache = NewCache();

        cache.DownloadToCache("http://pics.example/p.png", "");
        cache.DownloadToCache("http://elsewhere.example/q.png", "");
        _runner.Frames(2);

        Assert.Equal(stored, cache.HasCached("http://pics.example/p.png"));
        Assert.False(cache.HasCached("http://elsewhere.example/q.png"));
    }

    private static TextureCache NewCache()
    {
        // The cache is a component, so it needs a game object to live on; LoadCache then names its
        // folder before a test uses it.
        TextureCache cache = new GameObject("Cache").AddComponent<TextureCache>();
        cache.LoadCache("Pictures");
        return cache;
    }

    /// <summary>
    /// Notes which encoder the cache calls, in order. Its bytes are no real pictures and LoadImage
    /// gives null, so it suits only tests that never read a picture back.
    /// </summary>
    private sealed class RecordingCodec : ITextureCodec
    {
        public List<string> Encoded { get; } = new();

        public byte[] EncodeToPNG(Texture2D texture)
        {
            Encoded.Add("png");
            return new byte[] { 1 };
        }

        public byte[] EncodeToJPG(Texture2D texture)
        {
            Encoded.Add("jpg");
            return new byte[] { 2 };
        }

        public Texture2D? LoadImage(byte[] bytes) => null;
    }

    private sealed class FakeDownloader : IDownloader
    {
        private readonly DownloadResult _result;
        private readonly int _frames;

        public FakeDownloader(DownloadResult result, int frames)
        {
            _result = result;
            _frames = frames;
        }

        /// <summary>
        /// Waits one frame per yield, then calls done once with the fixed result, whatever the url.
        /// With frames at 2, the third step of the routine delivers it.
        /// </summary>
        public IEnumerator Get(string url, Action<DownloadResult> done)
        {
            for (int i = 0; i < _frames; i++)
            {
                yield return null;
            }

            done(_result);
        }
    }
}
