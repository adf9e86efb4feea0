/*
 * Builds the farm's pages from the enclosures sheet and the saved records, then keeps the display
 * in step with the page the player swiped to. Awake must run before Initialize, because it fills
 * the bubble texts that InstantiateEnclosure hands out. Initialize places the first pages and sets
 * IsInitialized, which opens Update. From then on Update checks the shown page each frame and
 * advances the timers of all enclosures. Records are mostly found by ConfigId, but FollowPage
 * reads them by position, so the sheet's ids should run from 0 without gaps.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Creates the row of enclosures from the sheets and the savegame and follows the page shown.</summary>
public class EnclosureManager : Behaviour
{
    public static EnclosureManager? EnclosureManagerInstance;

    /// <summary>
    /// Update does nothing until this is true. It stays false when Initialize finds no player data,
    /// although Initialize returns true then as well.
    /// </summary>
    public bool IsInitialized;

    public RectTransform? EnclosuresParent;

    public EndlessSwipeList? EndlessSwipeList;

    public Template<FieldEnclosure>? FieldEnclosureTemplate;

    public Template<AnimalEnclosure>? AnimalEnclosureTemplate;

    public Template<ProductionEnclosure>? ProductionEnclosureTemplate;

    public Image? ImgBackBackground;

    protected readonly List<Enclosure> _enclosures = new();

    protected readonly List<string> _animalSounds = new();

    /// <summary>
    /// Counts the animal enclosures created so far and serves as the index of the next bubble text:
    /// the third one gets index 2, "Oink!".
    /// </summary>
    protected int _counterAnimalsounds;

    /// <summary>
    /// The page whose data is on display. It is compared both with list pages and with enclosure
    /// ids, so the two are taken to be the same number.
    /// </summary>
    protected int _currentEnclosure;

    public List<Enclosure> Enclosures => _enclosures;

    /// <summary>The bubble texts handed to the animal enclosures, in the order they are created.</summary>
    public IReadOnlyList<string> AnimalSounds => _animalSounds;

    /// <summary>The bubble texts handed to the animal enclosures in creation order; each shows in the player's
    /// language through <see cref="TranslationKeys.AnimalSounds"/> of the same position.</summary>
    public static readonly IReadOnlyList<string> DefaultAnimalSounds = ["Bhwak!", "Mähä!", "Oink!", "Määh!", "Muuh!", "Suumm!"];

    public int CurrentEnclosure => _currentEnclosure;

    private static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    public bool Initialize()
    {
        var player = Player;
        if (player is null)
        {
            Log.Error("The enclosures cannot start without a game manager and its savegame");
            return true;
        }

        player.EnclosuresSavegame ??= new EnclosuresSavegame();
        var sheet = Sheets.Enclosures;
        if (sheet is null)
        {
            Log.Error("The enclosures sheet is not loaded; the farm stays empty");
            IsInitialized = true;
            return true;
        }

        int maxId = sheet.GetMaxValue();
        // With a savegame, ids 0 to 2 unlocked and 3 locked give four pages. Without one, the
        // first two rows are placed: the starting field and the first offer behind it.
        if (StoredSettings.HasKey(Savegame.Key))
        {
            // Every unlocked enclosure and the first locked one after them; the rest come with the unlocks.
            for (int n = 0; n <= maxId && n < sheet.ConfigItems.Count; n++)
            {
                InstantiateEnclosure(n, sheet);

                // Read after placing: a missing first record is created unlocked, and the walk must then go on to
                // the locked one behind it, or the farm would have nothing left to unlock.
                if (!IsEnclosureUnlocked(sheet.ConfigItems[n].Id))
                {
                    break;
                }
            }
        }
        else
        {
            InstantiateEnclosure(0, sheet);
            InstantiateEnclosure(1, sheet);
        }

        // Page 0 is shown directly, because _currentEnclosure starts at 0 and FollowPage reacts
        // only to a change.
        ShowCurrentPlayerUI(0);
        IsInitialized = true;
        return true;
    }

    /// <summary>
    /// The index is a position in the sheet, not an enclosure id. The record is looked up by the
    /// row's id and created if missing, then the page is instantiated, sized and set up.
    /// </summary>
    public void InstantiateEnclosure(int index, EnclosuresConfigSheet sheet)
    {
        if (index < 0 || index >= sheet.ConfigItems.Count)
        {
            Log.Warning($"The enclosures sheet has no row at position {index}; nothing is created");
            return;
        }

        var row = sheet.ConfigItems[index];
        if (row.Type is not (EnclosureTypes.Field or EnclosureTypes.Animal or EnclosureTypes.Production))
        {
            Log.Warning($"The enclosure row {row.Id} ('{row.Name}') has the unknown type {(int)row.Type}; nothing is created");
            return;
        }

        var records = Player?.EnclosuresSavegame?.EnclosureDatas;
        if (records is null)
        {
            Log.Error($"The enclosure {row.Id} cannot be placed before the savegame exists");
            return;
        }

        var record = records.Find(r => r.ConfigId == row.Id);
        if (record is null)
        {
            if (row.Id < 0)
            {
                Log.Error("OH NO SOMETHING WENT WRONG!");
                Log.Error($"The enclosure row '{row.Name}' has the id {row.Id}; it gets no record and no page");
                return;
            }

            // Appending puts the record at position Count. FollowPage reads records[page], so a
            // record with id 5 at position 4 would be consulted for the wrong page.
            if (records.Count != row.Id)
            {
                Log.Warning($"The enclosure record {row.Id} lands at position {records.Count}; the sheet's ids should run from 0 without gaps");
            }

            record = NewRecord(row);
            records.Add(record);
        }

        // Set on each placing, for loaded records too, and before Setup, since a locked enclosure
        // reads its prices and name for the unlock offer from Config.
        record.Config = row;

        Enclosure? enclosure = row.Type switch
        {
            EnclosureTypes.Field => FieldEnclosureTemplate?.Instantiate(EnclosuresParent),
            EnclosureTypes.Animal => AnimalEnclosureTemplate?.Instantiate(EnclosuresParent),
            _ => ProductionEnclosureTemplate?.Instantiate(EnclosuresParent),
        };

        if (enclosure is null)
        {
            Log.Error($"No template for the {row.Type} enclosure '{row.Name}'; its record is kept but it has no page");
            return;
        }

        enclosure.GameObject.Name = row.Name ?? $"Enclosure{row.Id}";
        // The width must be set before Setup, because an animal enclosure scatters its animals
        // inside its own rectangle while it is being set up.
        enclosure.SetTransformWidth(enclosure);
        _enclosures.Add(enclosure);

        string sound = string.Empty;
        if (row.Type == EnclosureTypes.Animal)
        {
            if (_counterAnimalsounds < _animalSounds.Count)
            {
                sound = _animalSounds[_counterAnimalsounds];
            }
            else
            {
                Log.Warning($"No bubble text is left for the animal enclosure '{row.Name}'");
            }

            // Rises even when no text was left, so it keeps counting animal enclosures rather than
            // texts handed out.
            _counterAnimalsounds++;
        }

        enclosure.AnimalSound = sound;
        enclosure.Setup(record, sound);
    }

    public void ShowCurrentPlayerUI(int currentEnclosure)
    {
        // Calls for a page that is not on display are ignored, so changes in an enclosure out of
        // view do not overwrite the shown stock.
        if (currentEnclosure != _currentEnclosure)
        {
            return;
        }

        var ui = PlayerUI.PlayerUIInstance;
        ui?.DisplayStockImage(currentEnclosure);
        var record = Player?.EnclosuresSavegame?.EnclosureDatas.Find(r => r.ConfigId == currentEnclosure);
        if (record is null)
        {
            return;
        }

        ui?.DisplayStockAmount(record.CurrentStock, record.PossibleStock, record.ConfigId);
        if (record.Config?.Type == EnclosureTypes.Production)
        {
            (_enclosures.Find(e => e.Data == record) as ProductionEnclosure)?.ShowProductionUI();
        }
    }

    /// <summary>
    /// A missing player, savegame or record counts as locked.
    /// </summary>
    public bool IsEnclosureUnlocked(int enclosureId) =>
        Player?.EnclosuresSavegame?.EnclosureDatas.Find(r => r.ConfigId == enclosureId)?.Unlocked ?? false;

    public void GoToEnclosure(int enclosureId) => EndlessSwipeList?.GotoPage(enclosureId);

    protected override void Awake()
    {
        EnclosureManagerInstance = this;
        _animalSounds.Clear();
        _animalSounds.AddRange(DefaultAnimalSounds);
    }

    protected override void Update()
    {
        if (!IsInitialized)
        {
            return;
        }

        // The page is followed before the timers run, so a timer ending in this frame already
        // meets the new current page.
        FollowPage();
        // Pages out of view are included, so their production goes on. An index loop also
        // tolerates a page being added while a timer ends, where foreach would throw.
        for (int i = 0; i < _enclosures.Count; i++)
        {
            _enclosures[i].TickProcessors();
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the field, so a late destroy does not erase a newer
        // one that has already taken its place.
        if (EnclosureManagerInstance == this)
        {
            EnclosureManagerInstance = null;
        }
    }

    /// <summary>
    /// Only a field with id 0 starts unlocked. Each new record begins with an empty stock and room
    /// for 10.
    /// </summary>
    private static EnclosureData NewRecord(EnclosuresConfigItem row) => new()
    {
        ConfigId = row.Id,
        Unlocked = row.Type == EnclosureTypes.Field && row.Id == 0,
        PossibleStock = 10,
        CurrentStock = 0,
        RequiredProductAmount = 1,
        UpgradeCustomerwish = 0,
        UpgradeStock = 0,
    };

    /// <summary>Switches the display and the customer area to the page shown once the list has come to rest.</summary>
    private void FollowPage()
    {
        var list = EndlessSwipeList;
        // While the list is moving the page may still change, so the display waits until it rests.
        if (list is null || list.IsScrolling)
        {
            return;
        }

        int page = list.Page;
        if (page == _currentEnclosure)
        {
            return;
        }

        // Must be set before the next call, since ShowCurrentPlayerUI returns at once for any page
        // other than the current one.
        _currentEnclosure = page;
        ShowCurrentPlayerUI(page);
        var ui = PlayerUI.PlayerUIInstance;
        ui?.SetSpeedupButtonInteractable();
        ui?.DisplaySpeedupTimer();
        StockManager.Instance?.StopFullStockAnimation();

        var records = Player?.EnclosuresSavegame?.EnclosureDatas;
        // The range test comes before the access: with four records, page 4 counts as inactive
        // instead of throwing.
        bool active = records is not null && page >= 0 && page < records.Count && records[page].Unlocked;
        CustomerManager.Instance?.SetCustomerVisible(active);
        SuperCustomerManager.Instance?.SetSupercustomerVisible(active);

        // On a locked page the customer controls are made fully transparent rather than switched
        // off.
        float alpha = active ? 1f : 0f;
        SetAlpha(ui?.TxtCustomerTimer, alpha);
        SetAlpha(CustomerManager.Instance?.BtnMoreCustomer?.GetComponent<Image>(), alpha);
        SetAlpha(CustomerManager.Instance?.ImgMoreCustomer, alpha);

        // Shown again, the more-customers button looks as pressable as it is (half faded with a full queue).
        if (active)
        {
            CustomerManager.Instance?.AllowedToWatchVideo();
        }

        if (ImgBackBackground is not null)
        {
            ImgBackBackground.Enabled = active;
        }

        ui?.DisplaySpeedupButton(active);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        // The singletons and their fields may be absent, so null is accepted here and each caller
        // can pass its ?. chain directly.
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }
}
