using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A production enclosure: six slots that turn two ingredients into the enclosure's product.</summary>
public class ProductionEnclosure : Enclosure
{
    public Template<Production>? ProductionTemplate;

    public Template? IngredientAnimationTemplate;

    public Canvas? EnclosureUi;

    public Image? ImgFirstIngredient;

    public Image? ImgSecondIngredient;

    public Text? TxtFirstIngredient;

    public Text? TxtSecondIngredient;

    protected readonly List<Production> _productions = new();

    public List<Production> Productions => _productions;

    public override void Setup(EnclosureData data, string animalSound) => SetupFrame(data, animalSound);

    public override void SetTransformWidth(Enclosure enclosure) => ApplyPageWidth(enclosure);

    public override void AchievementReached()
    {
    }

    public void OnClickOnProductionSlot(Production production)
    {
    }

    public void ShowProductionUI()
    {
    }
}

/// <summary>One production slot.</summary>
public class Production : Behaviour
{
    public GameObject? LockedPanel;

    public GameObject? UnlockedPanel;

    public GameObject? ProducingPanel;

    public GameObject? FinishedPanel;

    public Text? TxtSlotCosts;

    public Text? TxtUnlockedTimer;

    public Text? TxtProducingTimer;

    public Image? ImgProducing;

    public Image? ImgFinished;

    public ProductionData? ProductionData;

    public SlotcostsConfigItem? SlotConfig;

    public void Setup(int index, ProductionEnclosure enclosure, ProductionData pdata, SlotcostsConfigItem slotcostConfig)
    {
    }

    public void CheckCurrentMode()
    {
    }

    public void SetupAfterClick() => CheckCurrentMode();
}
