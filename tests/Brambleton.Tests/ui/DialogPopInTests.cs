using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.UI;

public sealed class DialogPopInTests
{
    /// <summary>The round close button sits at the panel's corner, so it moves furthest while the panel pops in; a
    /// quick tap (five frames held) where it shows at that moment used to be lost.</summary>
    [Theory]
    [InlineData("ExitDialog")]
    [InlineData("SettingsDialog")]
    [InlineData("NoVideoDialog")]
    public void AQuickTapOnTheCloseButtonWhileTheDialogPopsInClosesIt(string name)
    {
        using var world = TestWorld.Prepared("farm");
        Dialog dialog = name switch
        {
            "ExitDialog" => DialogContainer.Instance.Get<ExitDialog>()!,
            "SettingsDialog" => DialogContainer.Instance.Get<Tolmar.Brambleton.Frame.SettingsDialog>()!,
            _ => DialogContainer.Instance.Get<NoVideoDialog>()!,
        };
        var close = dialog.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "BtnClose");
        for (int popping = 1; popping <= 12; popping++)
        {
            dialog.Open();
            world.Frames(popping);
            var at = HeadlessRunner.CentreOf(close.GameObject);
            Input.SetPointer(at, true);
            world.Frames(5);
            Input.SetPointer(at, false);
            world.Frames(1);
            Assert.False(dialog.IsOpen, $"tapped {popping} frames into the pop-in");
            world.Frames(30);
        }
    }
}
