using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A field enclosure: twenty slots that grow the enclosure's crop.</summary>
public class FieldEnclosure : Enclosure
{
    public Template<Field>? FieldTemplate;

    protected readonly List<Field> _fields = new();

    public List<Field> Fields => _fields;

    public Processor? FieldProcessor => _processor;

    public override void Setup(EnclosureData data, string animalSound) => Data = data;

    public override void SetTransformWidth(Enclosure enclosure)
    {
    }

    public override void AchievementReached()
    {
    }

    public void OnClickOnField(Field field)
    {
    }
}

/// <summary>One field slot.</summary>
public class Field : Behaviour
{
    public GameObject? LockedPanel;

    public GameObject? UnlockedPanel;

    public GameObject? PlantedPanel;

    public GameObject? FinishedPanel;

    public GameObject? TutorialPanel;

    public Text? TxtPrice;

    public Text? TxtTimer;

    public Text? TxtUnlockedTimer;

    public Image? ImgFinishedCrop;

    public ParticleEmitter? PSysUnlockedField;

    public FieldData? Fielddata;

    public SlotcostsConfigItem? SlotConfig;

    public void Setup(int index, FieldEnclosure enclosure, FieldData data, SlotcostsConfigItem config)
    {
    }

    public void CheckCurrentMode()
    {
    }

    public void SetupAfterClick() => CheckCurrentMode();
}
