using Brambleton.Engine;
using Tolmar.Quillmead.UI.Popups;

namespace Tolmar.Brambleton.Progression;

/// <summary>The pictures and amounts of a quest offer, as a popup would show them. Declared, never filled.</summary>
public class QuestPopupData : BasePopupData
{
    public Image? ImgUnlockedProduct;

    public Image? ImgNeededProduct;

    public Text? TxtProductAmount;

    public Text? TxtGoldAmount;
}
