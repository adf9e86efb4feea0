using Brambleton.Engine;
using Tolmar.Core;

namespace Tolmar.Brambleton.Frame;

/// <summary>Reports install, open, unlocks and the tutorial's end to the attribution service.</summary>
public class TrackingManager : SceneSingleton<TrackingManager>
{
    public enum Events
    {
        install = 0,
        open = 1,
        level_achieved = 3,
        tutorial_complete = 4,
    }

    public static void Initialize()
    {
    }

    public static void TrackOpenInstall(Events e)
    {
    }

    public static void TrackTutorial(Events e)
    {
    }

    public static void TrackLevelAchieved(Events e, int enclosureId)
    {
    }
}

/// <summary>Counts collected harvests per enclosure name.</summary>
public class StatisticManager : SceneSingleton<StatisticManager>
{
    public void Initialize()
    {
    }

    public void AddKeyToStatistic(string keyname)
    {
    }

    public void RaiseStatistic(string enclosureName)
    {
    }
}
