using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Core;

namespace Tolmar.Brambleton.Progression;

/// <summary>Unlocking enclosures with goods and gold.</summary>
public class QuestManager : SceneSingleton<QuestManager>
{
    public Sprite? NewProduct(string enclosureName) => Resources.Load<Sprite>("Products/" + enclosureName);

    public Sprite? NeededProduct(int priceProductId) => null;

    public void OnClickUnlockEnclosure(int amountNeededProduct, int priceProductId, int amountNeededGold, Button button, int enclosureId, string animalSound)
    {
    }

    public void InstantiateNewEnclosure(EnclosureTypes type, EnclosureData enclData, string animalsound)
    {
    }
}
