using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Engine;

namespace Brambleton.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    // On the first monitor: kept as it was.
    [InlineData(100, 50, 540, 960, 540, 960, true)]
    // On the second monitor, taller than it: kept there, no taller than the monitor.
    [InlineData(2000, 10, 600, 1400, 600, 1024, true)]
    // The monitor it stood on is gone: the size stays, the place is dropped (the window opens centred).
    [InlineData(3400, 100, 540, 960, 540, 960, false)]
    // Its title bar above the top of every monitor.
    [InlineData(100, -300, 540, 960, 540, 960, false)]
    // Smaller than the game allows: made the smallest size.
    [InlineData(100, 50, 50, 80, 180, 270, true)]
    public void TheLastPlaceIsKeptWhereItStillShows(int x, int y, int w, int h, int fitW, int fitH, bool kept)
    {
        var (width, height, position) = new WindowPlacement(x, y, w, h).Fit(TwoMonitors, DesktopWindow.MinWidth, DesktopWindow.MinHeight);
        Assert.Equal((fitW, fitH), (width, height));
        Assert.Equal(kept ? (x, y) : null, position);
    }

    [Fact]
    public void ThePlaceIsStoredInTheDataFolder_AndADamagedFileIsIgnored()
    {
        using var data = new TempFolder();
        Assert.Null(WindowPlacement.Load(data.Path));

        new WindowPlacement(40, 30, 400, 1000, Maximized: true).Save(data.Path);
        Assert.Equal(new WindowPlacement(40, 30, 400, 1000, true), WindowPlacement.Load(data.Path));

        foreach (string damaged in new[] { "{\"x\": 1, \"wid", "[]", "{\"width\": 0, \"height\": 500}", "" })
        {
            File.WriteAllText(data.File(WindowPlacement.FileName), damaged);
            Assert.Null(WindowPlacement.Load(data.Path));
        }
    }
}
