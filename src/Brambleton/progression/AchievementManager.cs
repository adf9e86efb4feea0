using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Core;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Bronze, silver and gold stars per enclosure, from the number of harvests.</summary>
public class AchievementManager : SceneSingleton<AchievementManager>
{
    public const string BronzePicture = "Achievements/achievementstern_bronze";
    public const string SilverPicture = "Achievements/achievementstern_silber";
    public const string GoldPicture = "Achievements/achievementstern_gold";

    public Template<InstantiatingAchievement>? AchievementTemplate;

    /// <summary>Height of one row as the row template is built; a template is a factory, so the scene says it.</summary>
    public float AchievementTemplateHeight;

    public GameObject? ParentAchievements;

    private RectTransform? _transformContent;
    private float _heightAchievement;
    private readonly float _spacingAchievement = 40f;
    private readonly List<GameObject> _achievements = new();

    /// <summary>The rows, in creation order.</summary>
    public IReadOnlyList<GameObject> Achievements => _achievements;

    /// <summary>Builds one row per unlocked enclosure, in enclosure order.</summary>
    public void Initialize()
    {
        _heightAchievement = AchievementTemplateHeight;
        _transformContent = ParentAchievements?.Transform;
        GrowContent();
        foreach (var record in ProgressionLookups.Records.ToArray())
        {
            if (!record.Unlocked)
            {
                continue;
            }

            var name = ProgressionLookups.ConfigOf(record)?.Name;
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }

            StatisticManager.Instance?.AddKeyToStatistic(name);
            GrowContent();
            AddRow(name, record);
        }
    }

    /// <summary>Adds the row of a newly unlocked enclosure at the end.</summary>
    public void InstantiateNewAchievement(EnclosureData data)
    {
        var name = ProgressionLookups.ConfigOf(data)?.Name;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AchievementManager: enclosure " + data.ConfigId + " has no name; no row");
            return;
        }

        GrowContent();
        AddRow(name, data);
    }

    /// <summary>Earns the next star when the count reached its threshold; below all thresholds only the row is redrawn.</summary>
    public void CheckIfAchievementIsReached(string enclosureName)
    {
        var counts = ProgressionLookups.Player?.Achievements;
        var config = ProgressionLookups.EnclosuresSheet?.ConfigItems.Find(c => c.Name == enclosureName);
        var record = ProgressionLookups.Records.Find(r => ProgressionLookups.ConfigOf(r)?.Name == enclosureName);
        if (counts is null || config is null || record is null || !record.Unlocked || !counts.TryGetValue(enclosureName, out int count))
        {
            return;
        }

        var row = FindRow(enclosureName);
        if (count < config.BronzeStar)
        {
            row?.Setup(enclosureName, record);
            return;
        }

        AchievementLevel level = count < config.SilverStar ? AchievementLevel.Bronze
            : count < config.GoldStar ? AchievementLevel.Silver
            : AchievementLevel.Gold;
        if (!HasLevel(record, level))
        {
            // The enclosure picks its animation from the levels earned so far, so it runs before the flag.
            EnclosureOf(record)?.AchievementReached();
        }

        if (row is not null)
        {
            row.SetLevel(level);
            row.Setup(enclosureName, record);
        }
        else
        {
            SetLevel(record, level);
        }
    }

    public void OnOpenAchievementDialog() => DialogContainer.Instance.Get<AchievementDialog>()?.Open();

    /// <summary>The row of an enclosure name, or null.</summary>
    public InstantiatingAchievement? FindRow(string enclosureName) =>
        _achievements.Find(r => r.IsAlive() && r.Name == enclosureName)?.GetComponent<InstantiatingAchievement>();

    internal static bool HasLevel(EnclosureData data, AchievementLevel level) => level switch
    {
        AchievementLevel.Bronze => data.HasBronzeStar,
        AchievementLevel.Silver => data.HasSilverStar,
        _ => data.HasGoldStar,
    };

    internal static void SetLevel(EnclosureData data, AchievementLevel level)
    {
        switch (level)
        {
            case AchievementLevel.Bronze:
                data.HasBronzeStar = true;
                break;
            case AchievementLevel.Silver:
                data.HasSilverStar = true;
                break;
            default:
                data.HasGoldStar = true;
                break;
        }
    }

    /// <summary>The enclosure object of a record.</summary>
    internal static Enclosure? EnclosureOf(EnclosureData data) =>
        EnclosureManager.EnclosureManagerInstance?.Enclosures.Find(e => ReferenceEquals(e.Data, data));

    private void AddRow(string name, EnclosureData data)
    {
        if (AchievementTemplate is null || _transformContent is null)
        {
            return;
        }

        var row = AchievementTemplate.Instantiate(_transformContent);
        row.GameObject.Name = name;
        row.Transform.SetAsLastSibling();
        _achievements.Add(row.GameObject);
        row.Setup(name, data);
    }

    private void GrowContent()
    {
        if (_transformContent is null)
        {
            return;
        }

        float height = _transformContent.Rect.Height + _heightAchievement + _spacingAchievement;
        _transformContent.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
