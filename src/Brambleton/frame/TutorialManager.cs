using Brambleton.Engine;
using Tolmar.Core;

namespace Tolmar.Brambleton.Frame;

/// <summary>Leads a new player through seven steps.</summary>
public class TutorialManager : SceneSingleton<TutorialManager>
{
    public Image? ImgTutorialHand;

    public Image? ImgTutorialSwipeGesture;

    public GameObject? EndlessSwipeList;

    public Button? BtnSettings;

    public Button? BtnSpeedup;

    public Button? BtnAchievements;

    public Button? BtnShop;

    public Text? TxtGoldamount;

    public Image? ImgGoldcoin;

    public Image? ImgTutorialArrow;

    public void Initialize()
    {
    }

    public void TutorialStepOne()
    {
    }

    public void TutorialStepTwo(bool comesFromSavegame)
    {
    }

    public void TutorialStepThree(bool comesFromSavegame)
    {
    }

    public void TutorialStepFour(bool comesFromSavegame)
    {
    }

    public void TutorialStepFive(bool comesFromSavegame)
    {
    }

    public void TutorialStepSix(bool comesFromSavegame)
    {
    }

    public void TutorialStepSeven(bool comesFromSavegame)
    {
    }

    public void ContinueWithTutorial()
    {
    }

    public void CheckTutorialSteps()
    {
    }
}
