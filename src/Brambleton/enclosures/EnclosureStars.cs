using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>The recurring achievement star of an enclosure: the star animation when a level is reached, the wait for the next star and the star put up over the page.</summary>
internal static class EnclosureStars
{
    /// <summary>The star animation of the level reached, then the wait for the next star unless one runs.</summary>
    public static void AchievementReached(Enclosure e, Processor? achievements, Action startWait)
    {
        if (e.Data is not { } data)
        {
            return;
        }

        e.AchievementPanel?.SetActive(true);
        if (e.AchievementReachedTemplate is not null && e.AchievementPanel is not null)
        {
            var go = e.AchievementReachedTemplate.Instantiate(e.AchievementPanel.Transform);

            // The levels earned so far, before this one is recorded.
            string? picture = (data.HasBronzeStar, data.HasSilverStar, data.HasGoldStar) switch
            {
                (false, false, false) => "Achievements/achievementstern_bronze",
                (true, false, false) => "Achievements/achievementstern_silber",
                (true, true, false) => "Achievements/achievementstern_gold",
                _ => null,
            };
            if (picture is not null)
            {
                SlotPicture.Show(go.GetComponent<Image>() ?? go.GetComponentInChildren<Image>(true), Resources.Load<Sprite>(picture));
            }
        }

        // At most one star per enclosure, shown or waited for: with one up, collecting it starts the next wait.
        if (achievements is { Count: 0 } && !HasStarUp(e))
        {
            startWait();
        }
    }

    /// <summary>A star over the page that has not been collected yet.</summary>
    public static bool HasStarUp(Enclosure e) =>
        e.AchievementPanel is { } panel
        && panel.GetComponentsInChildren<AchievementStar>(true).Exists(s => !s.IsDestroyed && !s.GameObject.IsPendingDestroy && s.BtnStar?.Interactable != false);

    /// <summary>Starts the wait for the next star: three harvest times, never shortened by a speed-up.</summary>
    public static void StartAchievementProcess(EnclosureData? data, Processor? achievements, ProcessEvent onEnded)
    {
        if (data is null || achievements is null || achievements.Count > 0)
        {
            // One wait at a time.
            return;
        }

        var process = new AchievementProcess();
        data.AchievementProcess = process;
        ProcessOwner.StartNew(achievements, process, 3 * (Sheets.Product(data.ConfigId)?.HarvestTime ?? 0), onEnded);
    }

    /// <summary>Puts a star up over the page; the ended wait stays in the record until the star is collected.</summary>
    public static void PutUpStar(Enclosure e)
    {
        if (e.Data is not { } data || e.StarTemplate is null || e.AchievementPanel is null || HasStarUp(e))
        {
            return;
        }

        e.AchievementPanel.SetActive(true);
        var star = e.StarTemplate.Instantiate(e.AchievementPanel.Transform);
        star.GetComponent<AchievementStar>()?.Setup(data);
    }
}
