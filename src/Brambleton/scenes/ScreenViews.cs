using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>
/// Opens one view of the running game the way a player reaches it, so the app can photograph every view and a
/// test can check its layout: "farm", "farm:&lt;page&gt;", "shop", "achievements", "dialog:&lt;DialogClassName&gt;",
/// "notice" (the video consent notice) and "refusal" (the first page with its first ripe field tapped, to show what
/// a refused harvest says). "loading" is the loading screen itself; the host handles it.
/// </summary>
public static class ScreenViews
{
    public const string Loading = "loading";

    /// <summary>Every dialog class the game builds, in the order the screenshots show them.</summary>
    public static readonly string[] Dialogs =
    {
        nameof(SettingsDialog), nameof(ExitDialog), nameof(RandomProductsDialog), nameof(GiftDialog), nameof(NoVideoDialog),
        nameof(VideoAdFailedDialog), nameof(SupercustomerDialog), nameof(AchievementDialog), nameof(NoticeDialog),
    };

    /// <summary>True for a name <see cref="Open"/> understands (the page or dialog may still be missing at run time).</summary>
    public static bool IsKnown(string view) =>
        view is Loading or "farm" or "shop" or "achievements" or "notice" or "refusal"
        || (view.StartsWith("farm:", StringComparison.Ordinal) && int.TryParse(view.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        || (view.StartsWith("dialog:", StringComparison.Ordinal) && view.Length > 7);

    /// <summary>Opens the view in the game scene; null when it opened, else why not.</summary>
    public static string? Open(string view)
    {
        var refs = GameScene.Current;
        if (refs is null)
        {
            return "the game scene is not built";
        }

        switch (view)
        {
            case "farm":
                return null;
            case "shop":
                refs.GameManager.OnClickShopbutton();
                return null;
            case "achievements":
                refs.GameManager.OnClickAchievementbutton();
                return null;
            case "refusal":
                return TapRipeField(refs);
            case "notice":
                // Asking for a video without the player's consent shows the notice first.
                StoredSettings.DeleteKey(AdManager.ConsentKey);
                refs.AdManager.CheckTolmarVideoAdsDialog(AdManager.VideoTypes.ProductGift);
                return null;
        }

        if (view.StartsWith("farm:", StringComparison.Ordinal)
            && int.TryParse(view.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int page))
        {
            int pages = refs.EnclosureManager.Enclosures.Count;
            if (page >= pages)
            {
                return $"there is no page {page}; the farm has {pages}";
            }

            refs.EnclosureManager.GoToEnclosure(page);
            return null;
        }

        if (view.StartsWith("dialog:", StringComparison.Ordinal))
        {
            return OpenDialog(refs, view[7..]);
        }

        return $"unknown view '{view}'";
    }

    /// <summary>Taps the first ripe field of the first page as a player would; with the stock full it is refused.</summary>
    private static string? TapRipeField(GameSceneRefs refs)
    {
        if (refs.EnclosureManager.Enclosures.FirstOrDefault() is not FieldEnclosure fields)
        {
            return "the first page has no fields";
        }

        var ripe = fields.Fields.Find(f => f.Fielddata?.FieldMode == FieldData.CurrentMode.Finished);
        if (ripe is null)
        {
            return "no field of the first page is ripe";
        }

        fields.OnClickOnField(ripe);
        return null;
    }

    /// <summary>Dialogs that show data open through the game's own path, so they show what a player would see.</summary>
    private static string? OpenDialog(GameSceneRefs refs, string name)
    {
        switch (name)
        {
            case nameof(RandomProductsDialog):
                refs.RewardManager.OpenRandomProductsDialog();
                break;
            case nameof(GiftDialog):
                refs.RewardManager.GetRandomProducts();
                break;
            case nameof(SupercustomerDialog):
                refs.SuperCustomerManager.OnClickOnSupercustomer();
                break;
            case nameof(AchievementDialog):
                refs.AchievementManager.OnOpenAchievementDialog();
                break;
            case nameof(NoticeDialog):
                // What a read-only run shows, about this data folder's settings file.
                string file = StoredSettings.Opened?.FilePath ?? SettingsStore.FileName;
                DialogContainer.Instance.Get<NoticeDialog>()?.Show(PlayerNotices.SettingsUnreadable(file));
                break;
            default:
                var dialog = DialogContainer.Instance.FirstOrDefault(d => d.GetType().Name == name);
                if (dialog is null)
                {
                    return $"there is no dialog '{name}'";
                }

                dialog.Open();
                break;
        }

        return DialogContainer.Instance.Any(d => d.GetType().Name == name && d.IsOpen) ? null : $"the dialog '{name}' did not open";
    }

    /// <summary>True while the view is still moving into place (the page list scrolling).</summary>
    public static bool IsSettling() => GameScene.Current?.EnclosureSwipeList is { IsScrolling: true };
}
