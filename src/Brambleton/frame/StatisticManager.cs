using Tolmar.Brambleton.Progression;
using Tolmar.Core;

namespace Tolmar.Brambleton.Frame;

/// <summary>Counts collected harvests per enclosure name.</summary>
public class StatisticManager : SceneSingleton<StatisticManager>
{
    public const string FirstKey = "Tomato";

    private static Dictionary<string, int>? Counts => GameManager.GameManagerInstance?.PlayerData.Achievements;

    public void Initialize() => AddKeyToStatistic(FirstKey);

    /// <summary>Adds the key with 0; an existing count is never reset.</summary>
    public void AddKeyToStatistic(string keyname)
    {
        var counts = Counts;
        if (counts is null || string.IsNullOrEmpty(keyname))
        {
            return;
        }

        counts.TryAdd(keyname, 0);
    }

    /// <summary>Counts one collected harvest and checks the stars; a name without a key is not counted.</summary>
    public void RaiseStatistic(string enclosureName)
    {
        var counts = Counts;
        if (counts is null || !counts.TryGetValue(enclosureName, out int count))
        {
            return;
        }

        counts[enclosureName] = count + 1;
        AchievementManager.Instance?.CheckIfAchievementIsReached(enclosureName);
    }
}
