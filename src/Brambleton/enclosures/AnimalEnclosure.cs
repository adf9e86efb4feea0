using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>An animal enclosure: up to twenty animals that produce the enclosure's goods.</summary>
public class AnimalEnclosure : Enclosure
{
    public Template<Animal>? AnimalTemplate;

    public Template<AnimalProduct>? ProductTemplate;

    public GameObject? AddAnimalSign;

    public Image? ImgAnimalType;

    public Text? TxtPriceNextAnimal;

    public AnimatorController? AnimalAnimator;

    protected readonly List<Animal> _animals = new();

    protected readonly List<GameObject> _products = new();

    public List<GameObject> Products => _products;

    public List<Animal> Animals => _animals;

    public override void Setup(EnclosureData data, string animalSound) => SetupFrame(data, animalSound);

    public override void SetTransformWidth(Enclosure enclosure) => ApplyPageWidth(enclosure);

    public override void AchievementReached()
    {
    }

    public void OnClickPurchaseAnimal()
    {
    }

    public void StartUnboxingProcess(Animal animal)
    {
    }

    public void StartProductionProcess(Animal animal)
    {
    }

    public void InstantiateProduct(int enclosureId, Vector3 position, Animal animal, bool randomPosition)
    {
    }

    public void OnClickOnProduct(AnimalProduct product, Animal animal)
    {
    }

    public void CheckAnimals(int enclosureId)
    {
    }
}

/// <summary>One animal: hops about, rests, shows its timer and its speech bubble.</summary>
public class Animal : Behaviour
{
    public GameObject? ArrivingPanel;

    public GameObject? WalkingPanel;

    public Text? TxtArrivingTimer;

    public Text? TxtProductTimer;

    public Text? TxtBubble;

    public Image? ImgAnimal;

    public Image? ImgShadow;

    public Image? ImgBubble;

    public AnimalData? AnimalData;

    public bool IsFirstAnimal;

    public float JumpDistance = 3f;

    public float JumpDuration = 0.5f;

    public float JumpHeight = 0.1f;

    public float MaxScale = 0.15f;

    public float ScaleOffset = 0.8f;

    public bool AlloweWalking = true;

    public void Setup(AnimalEnclosure enclosure, AnimalData data, Sprite? sprite, string name, bool isFirstAnimal, string bubbleText)
    {
    }

    public void CheckCurrentMode()
    {
    }

    public void SetupAfterClick() => CheckCurrentMode();
}

/// <summary>A product an animal dropped; a tap collects it.</summary>
public class AnimalProduct : Behaviour
{
    public void Setup(Sprite? product, Vector3 position, int enclosureId, AnimalEnclosure enclosure, Animal animal, bool localPos)
    {
    }
}
