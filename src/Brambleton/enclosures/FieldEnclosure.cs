/*
 * Runs the slots of a field enclosure through their cycle: a locked field is bought and opens on a
 * timer, an empty one is planted, and a finished one is harvested into stock. Setup builds the
 * Field objects over the stored records and resumes their saved timers. After that, OnClickOnField
 * handles the player's steps and FieldProcess_EventEnded the timed ones. Each slot's record holds
 * its mode and running process, and the enclosure's processor drives the timers. A mode is written
 * to the record first and the field redrawn from it afterwards. The achievement star is left to
 * EnclosureStars.
 */
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;
using Tolmar.Extensions;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A field enclosure: twenty slots that grow the enclosure's crop.</summary>
public class FieldEnclosure : Enclosure
{
    /// <summary>
    /// Also the number of price rows expected: prices are matched by slot index, so the free fields
    /// take up rows too.
    /// </summary>
    public const int FieldCount = 20;

    /// <summary>The first fields are open from the start.</summary>
    public const int FreeFields = 3;

    /// <summary>Opening a bought field takes five minutes, speed-up or not.</summary>
    public const int OpeningSeconds = 300;

    /// <summary>Name of the grid in the template that the fields are placed in.</summary>
    public const string GridName = "GridLayoutGroupSlots";

    public Template<Field>? FieldTemplate;

    protected readonly List<Field> _fields = new();

    public List<Field> Fields => _fields;

    public Processor? FieldProcessor => _processor;

    private static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    /// <summary>
    /// Builds nothing when the frame cannot be set up. The fields are made afresh on each call, so
    /// it can run again for other data.
    /// </summary>
    public override void Setup(EnclosureData data, string animalSound)
    {
        if (!SetupFrame(data, animalSound))
        {
            return;
        }

        BuildFields(data);
        ResumeSpeedProcess();
        ResumeAchievementProcess();
    }

    public override void SetTransformWidth(Enclosure enclosure) => ApplyPageWidth(enclosure);

    public override void AchievementReached() => EnclosureStars.AchievementReached(this, _achievementProcessor, StartAchievementProcess);

    public override void StartAchievementProcess() =>
        EnclosureStars.StartAchievementProcess(Data, _achievementProcessor, AchievementProcess_EventEnded);

    /// <summary>The wait is over: a star goes up over the page.</summary>
    protected override void AchievementProcess_EventEnded(Process p)
    {
        base.AchievementProcess_EventEnded(p);
        EnclosureStars.PutUpStar(this);
    }

    /// <summary>
    /// Acts on the mode the record has at the tap. Planted and Unlocked have no case, so a tap on a
    /// growing or opening field only makes the click sound.
    /// </summary>
    public void OnClickOnField(Field field)
    {
        SoundManager.PlayEffect("snd_click");
        var data = Data;
        var record = field.Fielddata;
        if (data is null || record is null)
        {
            return;
        }

        switch (record.FieldMode)
        {
            case FieldData.CurrentMode.Finished:
                Harvest(field, data, record);
                break;
            case FieldData.CurrentMode.Empty:
                // Set before the start, because StartFieldProcess redraws the field from the
                // record.
                record.FieldMode = FieldData.CurrentMode.Planted;
                StartFieldProcess(field, FieldData.CurrentMode.Planted, ProductDuration());
                break;
            case FieldData.CurrentMode.Locked:
                Buy(field, record);
                break;
        }
    }

    /// <summary>The field's timer ended, while the game ran or while it was closed.</summary>
    protected void FieldProcess_EventEnded(Process p)
    {
        // Removed before anything is checked, so a timer without a field leaves the processor too.
        _processor?.RemoveProcess(p);
        if (p is not FieldProcess { TheField: { } field })
        {
            Log.Warning($"A field timer of '{Name}' ended without its field");
            return;
        }

        var record = field.Fielddata;
        if (record is null)
        {
            return;
        }

        // Cleared only while the record still points at the ended process; another one stored
        // there since is kept.
        if (record.FieldProcess == p)
        {
            record.FieldProcess = null;
        }

        // Growing ends in a ripe crop and opening in an empty field ready to plant; a record in
        // another mode keeps it.
        record.FieldMode = record.FieldMode switch
        {
            FieldData.CurrentMode.Planted => FieldData.CurrentMode.Finished,
            FieldData.CurrentMode.Unlocked => FieldData.CurrentMode.Empty,
            var other => other,
        };
        field.CheckCurrentMode();

        var player = Player;
        // A ripe first field is what tutorial step four waits for, see Field.TutorialTapCounts.
        if (player is { TutorialFinished: false, TutorialStepFour: false } && field.Index == 0)
        {
            TutorialManager.Instance?.TutorialStepFour(false);
        }
    }

    /// <summary>
    /// Replaces the fields by new ones, each tied to the stored record and the price row of the
    /// same index.
    /// </summary>
    private void BuildFields(EnclosureData data)
    {
        foreach (var old in _fields)
        {
            Destroy(old.GameObject);
        }

        _fields.Clear();
        var grid = this.GetComponentInAnchestorsByName<RectTransform>(GridName);
        // The list is already empty at this point, so the enclosure is left without fields rather
        // than with destroyed ones.
        if (grid is null || FieldTemplate is null)
        {
            Log.Error($"The field enclosure '{Name}' has no '{GridName}' or no field template; it gets no fields");
            return;
        }

        var prices = SlotPricing.Prices(data.ConfigId);
        // Too few rows do not stop the build: with 18 rows, slots 18 and 19 get a null price and
        // Buy turns them down.
        if (prices.Count < FieldCount)
        {
            Log.Error($"The slot costs sheet has {prices.Count} rows for the enclosure {data.ConfigId}; {FieldCount} are needed, the fields without one cannot be bought");
        }

        for (int i = 0; i < FieldCount; i++)
        {
            var field = FieldTemplate.Instantiate(grid);
            // The index is appended without padding: Field00 to Field09, then Field010 to
            // Field019.
            field.GameObject.Name = "Field0" + i.ToString(CultureInfo.InvariantCulture);
            _fields.Add(field);

            // A slot without a record starts Locked, and Field.Setup then opens the free ones. A
            // new enclosure so begins with 3 empty and 17 locked fields.
            var record = EnclosureRecords.StoredOrNew(data.Fields, i, () => new FieldData { FieldMode = FieldData.CurrentMode.Locked });
            field.Setup(i, this, record, i < prices.Count ? prices[i] : null);
            if (record.FieldProcess is { } process && _processor is not null)
            {
                // The field object is new, so the process is pointed at it before Restore;
                // FieldProcess_EventEnded finds the field only through TheField.
                process.TheField = field;
                ProcessOwner.Restore(_processor, process, FieldProcess_EventEnded);
            }
            else if (record.FieldProcess is null && record.FieldMode is FieldData.CurrentMode.Planted or FieldData.CurrentMode.Unlocked)
            {
                // A field whose timer was lost would be stuck for good; what it was doing counts as done.
                Log.Warning($"Field {i} of enclosure {data.ConfigId} had no timer in mode {record.FieldMode}; it is moved on");
                record.FieldMode = record.FieldMode == FieldData.CurrentMode.Planted ? FieldData.CurrentMode.Finished : FieldData.CurrentMode.Empty;
                // Setup has already drawn the old mode, so the field is drawn once more.
                field.CheckCurrentMode();
            }
        }

        // Placed now, so the fields take taps from the first frame on.
        grid.GetComponent<GridLayoutGroup>()?.Arrange();
    }

    /// <summary>
    /// Moves the crop into stock and empties the field. Without room nothing changes: the crop
    /// stays on the field and can be tapped again.
    /// </summary>
    private void Harvest(Field field, EnclosureData data, FieldData record)
    {
        var stock = StockManager.Instance;
        if (stock is null || !SlotHarvest.RoomInStock(stock, data, field.Transform))
        {
            return;
        }

        record.FieldMode = FieldData.CurrentMode.Empty;
        SlotHarvest.StoreOne(stock, data, field.Transform);
        StatisticManager.Instance?.RaiseStatistic(data.Config?.Name ?? string.Empty);
        field.CheckCurrentMode();
    }

    /// <summary>
    /// Pays for a locked field and starts its opening. It becomes plantable only when that timer
    /// ends, not at the payment.
    /// </summary>
    private void Buy(Field field, FieldData record)
    {
        var finance = FinanceManager.FinanceManagerInstance;
        var player = Player;
        if (finance is null || player is null)
        {
            return;
        }

        if (field.SlotConfig is not { } price)
        {
            Log.Warning($"{field.Name} of '{Name}' has no price row and cannot be bought");
            finance.DisplayStopSign(field.Transform);
            return;
        }

        // Paid before the mode changes, so a refused payment leaves the field locked.
        if (!SlotPricing.TryPay(price.Costs, field.Transform))
        {
            return;
        }

        record.FieldMode = FieldData.CurrentMode.Unlocked;
        StartFieldProcess(field, FieldData.CurrentMode.Unlocked, OpeningSeconds);
    }

    /// <summary>
    /// Starts the timer of a mode already written to the record, then redraws the field. Both the
    /// planting and the opening end in FieldProcess_EventEnded, which tells them apart by the
    /// record's mode.
    /// </summary>
    private void StartFieldProcess(Field field, FieldData.CurrentMode mode, int duration)
    {
        if (_processor is null || field.Fielddata is not { } record)
        {
            return;
        }

        var process = new FieldProcess { TheField = field, ProcessMode = mode };
        // Field.Update reads the remaining time from here, and BuildFields resumes the timer from
        // here.
        record.FieldProcess = process;
        ProcessOwner.StartNew(_processor, process, duration, FieldProcess_EventEnded);
        field.CheckCurrentMode();
    }
}
