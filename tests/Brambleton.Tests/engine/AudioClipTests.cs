/*
 * Loads shipped sounds and damaged files through AudioClip.FromFile and checks what the clip
 * reports about itself. Each test gets its own log capture and temporary folder, both released in
 * Dispose.
 */
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class AudioClipTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "Audio", file);

    [Fact]
    public void EffectsLoadWhole_TheMusicStreams_AndTheHeadersGiveLengthChannelsAndRate()
    {
        var click = AudioClip.FromFile(Shipped("snd_click.wav"))!;
        Assert.False(click.Streamed);
        Assert.Equal((1, 22050), (click.Channels, click.Frequency));
        Assert.InRange(click.Length, 0.05f, 0.2f);

        var music = AudioClip.FromFile(Shipped("snd_background.ogg"))!;
        Assert.True(music.Streamed);
        Assert.Equal((2, 44100), (music.Channels, music.Frequency));
        Assert.InRange(music.Length, 120f, 600f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(200)]
    [InlineData(-1)]
    public void ADamagedOggFile_GivesAClipOfUnknownLength_NeverAThrow(int keep)
    {
        // keep: the first bytes of the real file (cut off mid-page), or -1 for bytes that are no Ogg at all.
        byte[] real = File.ReadAllBytes(Shipped("snd_background.ogg"));
        // For -1 the bytes run 0, 7, 14 and so on, wrapping past 255. Otherwise the range takes
        // that many bytes from the front, and 0 gives an empty file.
        byte[] bytes = keep < 0 ? Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray() : real[..keep];
        string path = _folder.File("damaged.ogg");
        File.WriteAllBytes(path, bytes);

        var clip = AudioClip.FromFile(path)!;
        Assert.True(clip.Streamed);
        Assert.Equal(0f, clip.Length);
        // The rows -1, 0 and 20 must also leave a message in the log. For 200 only the streamed
        // flag and the zero length are checked.
        if (keep < 58)
        {
            Assert.Contains(_log.Lines, l => l.Message.Contains("no readable header", StringComparison.Ordinal));
        }
    }
}
