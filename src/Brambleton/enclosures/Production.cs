/*
 * Draws one slot of a production enclosure from its ProductionData record and hands taps to the
 * enclosure. Setup ties the slot to its record, price and enclosure and draws it once. After a
 * change of mode CheckCurrentMode has to be called again, because Update only refreshes the timer
 * text and leaves the panels alone.
 */
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>One production slot.</summary>
public class Production : PageTap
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

    /// <summary>
    /// Null when there is no price row for the slot; the price then reads "?".
    /// </summary>
    public SlotcostsConfigItem? SlotConfig;

    private int _index;

    private int _currentEnclosureId;

    private ProductionEnclosure? _enclosure;

    private readonly SlotTimerText _timerText = new();

    public int Index => _index;

    public void Setup(int index, ProductionEnclosure enclosure, ProductionData pdata, SlotcostsConfigItem? slotcostConfig)
    {
        _index = index;
        _enclosure = enclosure;
        ProductionData = pdata;
        SlotConfig = slotcostConfig;
        _currentEnclosureId = enclosure.Data?.ConfigId ?? 0;
        // Comes last, since the redraw uses the index, record, price and enclosure id set above.
        CheckCurrentMode();
    }

    /// <summary>
    /// Shows the panel that belongs to the record's mode and fills in its price or picture. For
    /// slot 0 it also changes the record: Locked becomes Empty there, so that slot is open without
    /// a purchase.
    /// </summary>
    public void CheckCurrentMode()
    {
        if (ProductionData is null)
        {
            return;
        }

        if (_index == 0 && ProductionData.ProductionMode == ProductionData.CurrentMode.Locked)
        {
            // The first slot is free.
            ProductionData.ProductionMode = ProductionData.CurrentMode.Empty;
            LockedPanel?.SetActive(false);
        }

        var mode = ProductionData.ProductionMode;
        // Relies on the order of the enum's values: a mode outside Locked to Finished leaves the
        // panels as they were.
        if (mode is < ProductionData.CurrentMode.Locked or > ProductionData.CurrentMode.Finished)
        {
            return;
        }

        // Each panel is compared with the one mode, so at most one shows; a mode in the range
        // without a panel, or one without its case below, needs nothing more.
        LockedPanel?.SetActive(mode == ProductionData.CurrentMode.Locked);
        UnlockedPanel?.SetActive(mode == ProductionData.CurrentMode.Unlocked);
        ProducingPanel?.SetActive(mode == ProductionData.CurrentMode.Producing);
        FinishedPanel?.SetActive(mode == ProductionData.CurrentMode.Finished);
        switch (mode)
        {
            case ProductionData.CurrentMode.Locked:
                if (TxtSlotCosts is not null)
                {
                    if (SlotConfig is { } price)
                    {
                        TxtSlotCosts.ShowNumber(price.Costs);
                    }
                    else
                    {
                        TxtSlotCosts.Unkeyed();
                        TxtSlotCosts.Value = "?";
                    }
                }

                break;
            case ProductionData.CurrentMode.Producing:
                SlotPicture.Show(ImgProducing, ProductPicture());
                break;
            case ProductionData.CurrentMode.Finished:
                SlotPicture.Show(ImgFinished, ProductPicture());
                break;
        }
    }

    public void SetupAfterClick() => CheckCurrentMode();

    /// <summary>
    /// The slot decides nothing itself; a tap before Setup has no enclosure to go to and is
    /// dropped.
    /// </summary>
    protected override void OnTap() => _enclosure?.OnClickOnProductionSlot(this);

    protected override void Update()
    {
        if (ProductionData?.ProductionProcess is not { } process)
        {
            return;
        }

        // Producing and opening have a timer text each; in another mode there is no text to write
        // to, even if a process is still stored.
        var text = ProductionData.ProductionMode switch
        {
            ProductionData.CurrentMode.Producing => TxtProducingTimer,
            ProductionData.CurrentMode.Unlocked => TxtUnlockedTimer,
            _ => null,
        };

        _timerText.Show(text, process.Remaining);
    }

    /// <summary>
    /// The picture is found by product name, with the enclosure's id used as the product id. Fields
    /// load theirs from "Plants/" instead, so a product can have a different picture in each place.
    /// </summary>
    private Sprite? ProductPicture() => Resources.Load<Sprite>("Products/" + EnclosureRecords.ProductName(_currentEnclosureId));
}
