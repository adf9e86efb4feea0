using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Bronze, silver and gold stars per enclosure, from the number of harvests.</summary>
public class AchievementManager : SceneSingleton<AchievementManager>
{
    public Template<InstantiatingAchievement>? AchievementTemplate;

    public GameObject? ParentAchievements;

    public void Initialize()
    {
    }

    public void CheckIfAchievementIsReached(string enclosureName)
    {
    }

    public void InstantiateNewAchievement(EnclosureData data)
    {
    }

    public void OnOpenAchievementDialog()
    {
    }
}

/// <summary>One row of the achievements list.</summary>
public class InstantiatingAchievement : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtAmount;

    public Image? ImgBronzeStarEmpty;

    public Image? ImgBronzeStarFull;

    public Image? ImgSilverStarEmpty;

    public Image? ImgSilverStarFull;

    public Image? ImgGoldStarEmpty;

    public Image? ImgGoldStarFull;

    public void Setup(string productName, EnclosureData data)
    {
    }
}

/// <summary>A star over an enclosure that pays its reward when tapped.</summary>
public class AchievementStar : Behaviour
{
    public void Setup(EnclosureData data)
    {
    }

    public void OnClickOnStar()
    {
    }
}

/// <summary>Explains the achievements.</summary>
public class AchievementDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}
