using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>An enclosure's achievement timer.</summary>
public class AchievementProcess : Process
{
    public AchievementProcess()
    {
    }
}
