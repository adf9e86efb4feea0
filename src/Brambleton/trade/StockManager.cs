/*
 * Changes the stock held in the savegame's enclosure records and plays the feedback for harvests
 * and refused actions. Stock changes look up the record by id, write the new amount and then raise
 * events, so listeners read the updated stock. Refusals go through one shared stop sign: while it
 * is alive, further refusals start nothing. Pulsing texts outlive the sign and run until
 * StopFullStockAnimation restores them.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Core;

namespace Tolmar.Brambleton.Trade;

/// <summary>The only way stock changes, with the feedback around it.</summary>
public class StockManager : SceneSingleton<StockManager>
{
    public Template? HarvestAnimationTemplate;

    public Canvas? PlayerUI;

    public Template? StopSignTemplate;

    public Text? TxtStockText;

    public AnimatorController? StockTextAnim;

    private GameObject? _stopSign;
    private Text? _stockText;

    // Ingredient texts set pulsing by a refused production, with the colour to give back when it stops.
    private readonly List<(Text Text, Color Color)> _pulsingIngredients = new();

    /// <summary>
    /// Raised only by DecreaseStock, before OnChangeProductIntensity.
    /// </summary>
    public event StockManagerEvent? OnRemoved;

    public event StockManagerEvent? OnChangeProductIntensity;

    /// <summary>The stop sign shown now, if any.</summary>
    public GameObject? StopSign => _stopSign.IsAlive() ? _stopSign : null;

    /// <summary>
    /// The comparison is strict: 9 of 10 leaves room, 10 of 10 does not.
    /// </summary>
    public bool IsEnoughRoom(int enclosureId, int currentStock, int possibleStock) => currentStock < possibleStock;

    public void IncreaseStock(int value, int enclosureId)
    {
        if (Record(enclosureId) is not { } record)
        {
            return;
        }

        record.CurrentStock = TradeMath.Stock(record.CurrentStock, value);
        OnChangeProductIntensity?.Invoke(enclosureId);
    }

    public void DecreaseStock(int value, int enclosureId)
    {
        if (Record(enclosureId) is not { } record)
        {
            return;
        }

        // Widening to long before negating keeps the smallest int from overflowing.
        record.CurrentStock = TradeMath.Stock(record.CurrentStock, -(long)value);
        OnRemoved?.Invoke(enclosureId);
        OnChangeProductIntensity?.Invoke(enclosureId);
    }

    /// <summary>
    /// An unknown id counts as not enough, and the lookup logs a warning.
    /// </summary>
    public bool EnoughProductsInStock(int id, int valueToCompare) => Record(id) is { } record && record.CurrentStock >= valueToCompare;

    public bool EnoughIngredients(int firstIngredientCurrentStock, int amountFirstIngredient, int secondIngredientCurrentStock, int amountSecondIngredient) =>
        firstIngredientCurrentStock >= amountFirstIngredient && secondIngredientCurrentStock >= amountSecondIngredient;

    /// <summary>A product icon flies from <paramref name="parent"/> to the stock text.</summary>
    public void HarvestAnimation(int id, RectTransform parent)
    {
        if (HarvestAnimationTemplate is null || PlayerUI is null || TxtStockText is null)
        {
            return;
        }

        var product = Sheets.Product(id);
        // Without a product or a loadable sprite the icon still flies, with the image its template
        // came with.
        var sprite = product is null ? null : Resources.Load<Sprite>("Products/" + product.Name);
        var icon = HarvestAnimationTemplate.Instantiate(parent);
        if (icon.GetComponentInChildren<Image>(true) is { } image && sprite is not null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }

        // Both ends are converted with the same canvas, so start and target share one scale.
        var canvas = PlayerUI.Transform;
        var start = UiPositionToViewport(parent.Position, canvas);
        var target = UiPositionToViewport(TxtStockText.Transform.Position, canvas);
        icon.GetComponent<ItemRewardSuccessMessageM2>()?.InitViewportMode(start, target, string.Empty, sprite, PlayerUI, null);
    }

    /// <summary>Stop sign over <paramref name="parent"/> and a pulsing stock text; nothing while a sign shows.</summary>
    public void StockIsFullAnimation(RectTransform parent)
    {
        // The sign decides for the pulse too: if none could be placed, the text stays still.
        if (!ShowStopSign(parent))
        {
            return;
        }

        _stockText = TxtStockText;
        Pulse(TxtStockText);
    }

    /// <summary>
    /// Both ingredient texts pulse, whichever of them is short.
    /// </summary>
    public void NotEnoughIngredientsAnimation(RectTransform parent, Text txtFirstIngredient, Text txtSecondIngredient)
    {
        if (!ShowStopSign(parent))
        {
            return;
        }

        PulseIngredient(txtFirstIngredient);
        PulseIngredient(txtSecondIngredient);
    }

    /// <summary>Ends the pulsing of the stock text and of ingredient texts a refused production set pulsing (the
    /// enclosure manager calls it when the page changes).</summary>
    public void StopFullStockAnimation()
    {
        foreach (var (text, colour) in _pulsingIngredients)
        {
            StopPulse(text, colour);
        }

        // Emptied so that the next refusal records each text's resting colour afresh.
        _pulsingIngredients.Clear();
        StopPulse(TxtStockText, Color.White);
    }

    /// <summary>
    /// Divides out the canvas scale, then its size: x 600 at scale 1.5 on a width of 800 gives 400
    /// / 800 = 0.5. Scale and size must not be zero.
    /// </summary>
    public Vector2 UiPositionToViewport(Vector3 position, RectTransform canvas) =>
        new(position.X / canvas.LocalScale.X / canvas.SizeDelta.X, position.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);

    /// <summary>The record of the enclosure (product) id; an unknown id is logged and changes nothing.</summary>
    private static EnclosureData? Record(int enclosureId)
    {
        // A missing game manager or savegame ends in the same null and warning as an unmatched id.
        var record = GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas.Find(r => r.ConfigId == enclosureId);
        if (record is null)
        {
            Log.Warning($"No enclosure record with id {enclosureId}; its stock is not touched");
        }

        return record;
    }

    /// <summary>
    /// Returns true only when a new sign was placed. A destroyed sign no longer counts as showing,
    /// so the next refusal can place another.
    /// </summary>
    private bool ShowStopSign(RectTransform parent)
    {
        if (_stopSign.IsAlive() || StopSignTemplate is null)
        {
            return false;
        }

        _stopSign = StopSignTemplate.Instantiate(parent);
        _stopSign.Transform.SetAsLastSibling();
        return true;
    }

    private void PulseIngredient(Text text)
    {
        if (text is null || text.IsDestroyed)
        {
            return;
        }

        // A text may still pulse from an earlier refusal; adding it again would record a colour in
        // mid-animation as the one to restore.
        if (!_pulsingIngredients.Exists(p => p.Text == text))
        {
            _pulsingIngredients.Add((text, text.Color));
        }

        Pulse(text);
    }

    private static void StopPulse(Text? text, Color colour)
    {
        // An assigned controller marks a text as pulsing; texts without one keep their scale and
        // colour.
        if (text is null || text.IsDestroyed || text.GetComponent<Animator>() is not { Controller: not null } animator)
        {
            return;
        }

        animator.Stop();
        animator.Controller = null;
        // Scale and colour are reset after the animator stops, so the animation cannot overwrite
        // them.
        text.Transform.LocalScale = Vector3.One;
        text.Color = colour;
    }

    private void Pulse(Text? text)
    {
        if (text is null || StockTextAnim is null)
        {
            return;
        }

        // StopPulse clears only the controller, so a later pulse reuses the same animator.
        var animator = text.GetComponent<Animator>() ?? text.GameObject.AddComponent<Animator>();
        animator.Controller = StockTextAnim;
        // A pulse already in its default state runs on instead of jumping back to the start.
        if (StockTextAnim.DefaultState is { } state && !animator.IsInState(state))
        {
            animator.Play(state);
        }
    }
}
