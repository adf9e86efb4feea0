using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Progression;

/// <summary>The gift offer on a 15-minute timer and the random products it grants.</summary>
public class RewardManager : SceneSingleton<RewardManager>
{
    protected Processor? _processor;

    public Processor? RandomProductsProcessor => _processor;

    public void Initialize()
    {
    }

    public void StartRewardProcess()
    {
    }

    public void OpenRandomProductsDialog()
    {
    }

    public void GetRandomProducts()
    {
    }
}

/// <summary>The gift offer: watch a video for a gift.</summary>
public class RandomProductsDialog : Dialog
{
    public Button? BtnWatchVideo;

    public void OnClickOnButton()
    {
    }

    public void OnClickOnCloseButton()
    {
    }

    public override void InitializeCustom()
    {
    }
}

/// <summary>The gift of two or three products.</summary>
public class GiftDialog : Dialog
{
    public Text? TxtFirst;

    public Text? TxtSecond;

    public Text? TxtThird;

    public Image? ImgFirst;

    public Image? ImgSecond;

    public Image? ImgThird;

    public void Setup(int first, int second, int third, int idFirst, int idSecond, int idThird, bool hasThird)
    {
    }

    public void OnClickOnButton()
    {
    }

    public override void InitializeCustom()
    {
    }
}

/// <summary>A flying reward icon (products, coins, ingredients, stars).</summary>
public class ItemRewardSuccessMessageM2 : Behaviour
{
    public float Lifetime = 2f;

    public float ExponentialPower = 100f;

    public float CurvePower = 2f;

    public float ScalePower = 1f;

    public void InitViewportMode(Vector2 screenPos, Vector2 screenTarget, string text, Sprite? sprite, Canvas canvas, Action? callback)
    {
    }
}
