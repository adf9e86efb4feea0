/*
 * Draws one slot of a field enclosure and passes taps on to that enclosure. The slot's state lives
 * in a FieldData record shared with the FieldEnclosure: the enclosure changes the record's mode
 * and then calls CheckCurrentMode, which picks the panel to show. Setup has to run first, since
 * without a record or an enclosure the redraw, the timer and the tap do nothing. Update passes the
 * remaining time of the record's process to the timer text. While the tutorial runs, taps are
 * filtered by its current step before they reach the enclosure.
 */
using System.Collections;
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Extensions;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>One field slot.</summary>
public class Field : PageTap
{
    /// <summary>How long the burst of a bought field emits.</summary>
    public const float BurstSeconds = 2.5f;

    /// <summary>
    /// StopEmitter searches by this name, so the emitter's object has to carry it or no emitter is
    /// found to stop.
    /// </summary>
    public const string ParticleSystemName = "Particle System";

    public GameObject? LockedPanel;

    public GameObject? UnlockedPanel;

    public GameObject? PlantedPanel;

    public GameObject? FinishedPanel;

    public GameObject? TutorialPanel;

    public Text? TxtPrice;

    public Text? TxtTimer;

    public Text? TxtUnlockedTimer;

    public Image? ImgFinishedCrop;

    public ParticleEmitter? PSysUnlockedField;

    public FieldData? Fielddata;

    /// <summary>
    /// Null when the costs sheet has no row for this slot; the price then reads "?" and the field
    /// cannot be bought.
    /// </summary>
    public SlotcostsConfigItem? SlotConfig;

    private int _index;
    /// <summary>
    /// 0 while the enclosure has no data; it selects the crop picture and is compared with 0 by the
    /// first tutorial steps.
    /// </summary>
    private int _currentEnclosureId;
    private FieldEnclosure? _enclosure;
    private readonly SlotTimerText _timerText = new();

    public int Index => _index;

    public int EnclosureId => _currentEnclosureId;

    public FieldEnclosure? Enclosure => _enclosure;

    public void Setup(int index, FieldEnclosure enclosure, FieldData data, SlotcostsConfigItem? config)
    {
        _index = index;
        _enclosure = enclosure;
        Fielddata = data;
        SlotConfig = config;
        _currentEnclosureId = enclosure.Data?.ConfigId ?? 0;
        // The redraw reads the index, record, price and enclosure id, so it comes after they are
        // set.
        CheckCurrentMode();
    }

    /// <summary>
    /// Brings the panels in line with the record's mode. Nothing polls the mode, so whoever changes
    /// it has to call this afterwards.
    /// </summary>
    public void CheckCurrentMode()
    {
        if (Fielddata is not { } data)
        {
            return;
        }

        // Slots 0, 1 and 2 are free: a locked record there is itself rewritten to Empty, and the
        // switch below already sees the new mode.
        if (_index < FieldEnclosure.FreeFields && data.FieldMode == FieldData.CurrentMode.Locked)
        {
            data.FieldMode = FieldData.CurrentMode.Empty;
            LockedPanel?.SetActive(false);
        }

        switch (data.FieldMode)
        {
            case FieldData.CurrentMode.Locked:
                ShowPanels(locked: true);
                if (TxtPrice is not null)
                {
                    TxtPrice.GameObject.SetActive(true);
                    if (SlotConfig is { } price)
                    {
                        TxtPrice.ShowNumber(price.Costs);
                    }
                    else
                    {
                        TxtPrice.Unkeyed();
                        TxtPrice.Value = "?";
                    }
                }

                break;
            // Setup ends here too, so the burst also plays when a field that was still opening is
            // loaded again.
            case FieldData.CurrentMode.Unlocked:
                ShowPanels(unlocked: true);
                PSysUnlockedField?.Play();
                if (IsActiveAndEnabled)
                {
                    StartCoroutine(StopBurst());
                }
                else
                {
                    // No routine runs on a page out of view; the burst would never end.
                    StopEmitter();
                }

                break;
            case FieldData.CurrentMode.Empty:
                // Empty has no panel of its own, so all four are hidden.
                ShowPanels();
                break;
            case FieldData.CurrentMode.Planted:
                ShowPanels(planted: true);
                break;
            case FieldData.CurrentMode.Finished:
                ShowPanels(finished: true);
                if (ImgFinishedCrop is not null && Sheets.ProductAt(_currentEnclosureId) is { } product)
                {
                    var crop = Resources.Load<Sprite>("Plants/" + product.Name);
                    // Without a picture for the crop the image keeps what it showed before.
                    if (crop is not null)
                    {
                        ImgFinishedCrop.Sprite = crop;
                        ImgFinishedCrop.Color = Color.White;
                    }
                }

                break;
        }
    }

    public void SetupAfterClick() => CheckCurrentMode();

    /// <summary>Minutes and seconds, at least two digits each, no hours: 3725 seconds read 62:05.</summary>
    public static string FormatTimer(int seconds) => TimerTexts.MinutesAndSeconds(seconds);

    protected override void OnTap()
    {
        if (_enclosure is null)
        {
            return;
        }

        var player = GameManager.GameManagerInstance?.PlayerData;
        if (player is null || player.TutorialFinished)
        {
            _enclosure.OnClickOnField(this);
            return;
        }

        if (!TutorialTapCounts(player))
        {
            return;
        }

        // Read before the click is handled: a harvest hides the finished panel, and the tap would
        // no longer be counted.
        if (FinishedPanel is { ActiveSelf: true })
        {
            player.SumPlantedTomatoes++;
        }

        _enclosure.OnClickOnField(this);
        // Checked after the enclosure has handled the tap, so the tutorial sees the field's new
        // mode.
        TutorialManager.Instance?.CheckTutorialSteps();
    }

    protected override void Update()
    {
        if (Fielddata?.FieldProcess is not { } process)
        {
            return;
        }

        var text = Fielddata.FieldMode switch
        {
            FieldData.CurrentMode.Planted => TxtTimer,
            FieldData.CurrentMode.Unlocked => TxtUnlockedTimer,
            _ => null,
        };

        _timerText.Show(text, process.Remaining);
    }

    /// <summary>While the tutorial runs only the tap its step asks for counts.</summary>
    private bool TutorialTapCounts(PlayerData p)
    {
        bool tutorialField(int k) => _currentEnclosureId == 0 && _index == k;
        // The first three steps accept only the slots 0, 1 and 2 of enclosure 0, in that order.
        if (!p.TutorialStepOne)
        {
            return tutorialField(0);
        }

        if (!p.TutorialStepTwo)
        {
            return tutorialField(1);
        }

        if (!p.TutorialStepThree)
        {
            if (!tutorialField(2))
            {
                return false;
            }

            TutorialPanel?.SetActive(false);
            return true;
        }

        // Step four is the harvest of the first field, so a tap made while the crop still grows is
        // ignored.
        if (!p.TutorialStepFour)
        {
            return tutorialField(0) && FinishedPanel is { ActiveSelf: true };
        }

        // After step four no tap counts until step five is done; from then until step six is done,
        // a tap on any field does.
        return p.TutorialStepFive && !p.TutorialStepSix;
    }

    /// <summary>
    /// A panel not named in the call is hidden, so one call replaces whatever was shown before.
    /// </summary>
    private void ShowPanels(bool locked = false, bool unlocked = false, bool planted = false, bool finished = false)
    {
        LockedPanel?.SetActive(locked);
        UnlockedPanel?.SetActive(unlocked);
        PlantedPanel?.SetActive(planted);
        FinishedPanel?.SetActive(finished);
    }

    private IEnumerator StopBurst()
    {
        yield return new WaitForSeconds(BurstSeconds);
        StopEmitter();
    }

    private void StopEmitter() => this.GetComponentInAnchestorsByName<ParticleEmitter>(ParticleSystemName)?.Stop();
}
