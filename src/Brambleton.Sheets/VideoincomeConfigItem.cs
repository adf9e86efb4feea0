using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>One video-income level.</summary>
public class VideoincomeConfigItem : ConfigItem
{
    public int Upgrade;

    /// <summary>Factor on video rewards at this level; 1.0 is 100 %.</summary>
    public float CurrentIncome;

    /// <summary>The next level's factor, for display.</summary>
    public float NextIncome;

    public int Costs;
}

// GetMaxValue of an empty sheet answers -1 ("no row") rather than failing; the shipped sheets all have rows.
