using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

// The game's timers. They only carry data; every operation is the base one.

/// <summary>A field slot growing a crop (Planted) or being opened (Unlocked).</summary>
public class FieldProcess : Process
{
    /// <summary>The field slot this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Field? TheField;

    public FieldData.CurrentMode ProcessMode;

    public FieldProcess()
    {
    }
}

/// <summary>An animal arriving, being unboxed or producing.</summary>
public class AnimalProcess : Process
{
    /// <summary>The animal this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Animal? TheAnimal;

    public AnimalData.CurrentMode ProcessMode;

    public AnimalProcess()
    {
    }
}

/// <summary>A production slot producing or being opened.</summary>
public class ProductionProcess : Process
{
    /// <summary>The production slot this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Production? TheProduction;

    public ProductionData.CurrentMode ProcessMode;

    public ProductionProcess()
    {
    }
}

/// <summary>The wait for the next ordinary or video customer.</summary>
public class CustomerProcess : Process
{
    public ProcessType Type;

    public CustomerProcess()
    {
    }

    public enum ProcessType
    {
        Wish = 0,
        Video = 1,
    }
}

/// <summary>The super customer's spawning or serving timer.</summary>
public class SuperCustomerProcess : Process
{
    public SuperCustomerProcess()
    {
    }
}

/// <summary>An enclosure's one-hour speed-up.</summary>
public class SpeedProcess : Process
{
    public SpeedProcess()
    {
    }
}

/// <summary>An enclosure's achievement timer.</summary>
public class AchievementProcess : Process
{
    public AchievementProcess()
    {
    }
}

/// <summary>The timer that leads to the random-products gift.</summary>
public class RewardProcess : Process
{
    public RewardProcess()
    {
    }
}
