namespace Tolmar.Brambleton.Progression;

/// <summary>The three star levels; 0 is no level.</summary>
public enum AchievementLevel
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
