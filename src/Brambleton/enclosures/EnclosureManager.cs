using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Creates the row of enclosures from the sheets and the savegame and follows the page shown.</summary>
public class EnclosureManager : Behaviour
{
    public static EnclosureManager? EnclosureManagerInstance;

    public bool IsInitialized;

    public RectTransform? EnclosuresParent;

    public EndlessSwipeList? EndlessSwipeList;

    public Template<FieldEnclosure>? FieldEnclosureTemplate;

    public Template<AnimalEnclosure>? AnimalEnclosureTemplate;

    public Template<ProductionEnclosure>? ProductionEnclosureTemplate;

    public Image? ImgBackBackground;

    protected readonly List<Enclosure> _enclosures = new();

    public List<Enclosure> Enclosures => _enclosures;

    public int CurrentEnclosure { get; protected set; }

    protected override void Awake() => EnclosureManagerInstance = this;

    public bool Initialize() => true;

    public void InstantiateEnclosure(int index, EnclosuresConfigSheet sheet)
    {
    }

    public void ShowCurrentPlayerUI(int currentEnclosure)
    {
    }

    public bool IsEnclosureUnlocked(int enclosureId) => false;

    public void GoToEnclosure(int enclosureId)
    {
    }
}
