using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>One enclosure's saved state. The enclosure manager fills a new record when it first places it.</summary>
public class EnclosureData
{
    public int ConfigId;

    public bool Unlocked;

    public int PossibleStock;

    public int CurrentStock;

    public int RequiredProductAmount;

    public int UpgradeCustomerwish;

    public int UpgradeStock;

    public List<FieldData> Fields = new();

    public List<AnimalData> Animals = new();

    public List<ProductionData> Productions = new();

    public SpeedProcess? SpeedProcess;

    public AchievementProcess? AchievementProcess;

    public bool HasBronzeStar;

    public bool HasSilverStar;

    public bool HasGoldStar;

    /// <summary>The enclosure's configuration row; not stored, set again each time the enclosure is placed.</summary>
    [JsonExclude]
    public EnclosuresConfigItem? Config { get; set; }
}
