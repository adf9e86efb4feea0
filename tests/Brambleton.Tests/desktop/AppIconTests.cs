using Brambleton.Tests.World;
using TextureActions;

namespace Brambleton.Tests.Desktop;

/// <summary>The window's icon and the desktop's (the .deb's hicolor sizes, the .ico) are one picture: both are
/// rendered from art/UI/app_icon.svg, and a window icon left from an earlier drawing once showed another fruit.</summary>
public sealed class AppIconTests
{
    [Theory]
    [InlineData("app_icon.png", 256)]
    [InlineData("app_icon@2x.png", 512)]
    public void TheWindowIconIsTheDesktopIcon(string asset, int size)
    {
        string root = RepositoryFolder.Root;
        var window = PngCodec.Decode(File.ReadAllBytes(Path.Combine(root, "assets", "UI", asset)))!;
        var desktop = PngCodec.Decode(File.ReadAllBytes(Path.Combine(root, "build", "icons", "hicolor", $"{size}x{size}", "apps", "brambleton.png")))!;
        Assert.Equal((size, size), (window.Width, window.Height));
        Assert.True(window.GetPixels32().SequenceEqual(desktop.GetPixels32()),
            $"assets/UI/{asset} is not the {size} px desktop icon: run `dotnet run --project tools/Brambleton.ArtGen` and commit both");
    }
}
