/*
 * Moves one animal about its enclosure in whole hops and keeps its picture, shadow, timer label
 * and speech bubble in step with the mode in AnimalData. Setup stores the enclosure and data and
 * lifts the timer label onto the enclosure's label layer; CheckCurrentMode then switches panels
 * and walking, and has to run again after the mode changes. Update drives the walk through Move
 * and Step and then, while a process exists, the running timer and the bubble. LateUpdate puts the
 * lifted label back over the anchor left in its old place. The walk lives in _currentPosition,
 * _destinationPosition and _distanceCovered, which SetDestination sets together.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>One animal: hops about, rests, shows its timer and its speech bubble.</summary>
public class Animal : Behaviour, IPointerClickHandler
{
    public GameObject? ArrivingPanel;

    public GameObject? WalkingPanel;

    public Text? TxtArrivingTimer;

    public Text? TxtProductTimer;

    public Text? TxtBubble;

    public Image? ImgAnimal;

    public Image? ImgShadow;

    public Image? ImgBubble;

    /// <summary>How far inside the page the bubble keeps: the fence is this thick.</summary>
    public float BubbleMargin = 34f;

    public AnimalData? AnimalData;

    public bool IsFirstAnimal;

    /// <summary>
    /// Length of one hop in local units: WholeHops cuts a way to a multiple of it, and HopPose uses
    /// it as the period of the hop curve.
    /// </summary>
    public float JumpDistance = 3f;

    public float JumpDuration = 0.5f;

    public float JumpHeight = 0.1f;

    public float MaxScale = 0.15f;

    /// <summary>
    /// Multiplied with MaxScale into the stretch at the top of a hop: 1 + 2 * 0.15 * 0.8 = 1.24
    /// with the defaults.
    /// </summary>
    public float ScaleOffset = 0.8f;

    public bool AlloweWalking = true;

    private AnimalEnclosure? _enclosure;
    /// <summary>
    /// The bubble's layout before KeepBubbleInside first moves it; later placements start from
    /// this, not from the last one.
    /// </summary>
    private (Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 TextOffset)? _bubblePlace;

    private Vector2 _startPosition;

    private Vector2 _currentPosition;

    private Vector2 _destinationPosition;

    private float _distanceCovered;

    private float? _timer;

    private float? _bubbleTimer;

    /// <summary>
    /// Whether the next expiry of _bubbleTimer shows the bubble or hides it; false at first, so the
    /// first expiry hides it.
    /// </summary>
    private bool _activateBubble;

    private readonly SlotTimerText _timerText = new();

    /// <summary>
    /// Non-null also means that the label has been lifted and no longer sits under this animal.
    /// </summary>
    private RectTransform? _labelAnchor;

    /// <summary>
    /// The reason key last written to the label, so that the per-frame check rewrites it only on a
    /// change.
    /// </summary>
    private string? _waitingKey;

    public AnimalEnclosure? Enclosure => _enclosure;

    public Vector2 Destination => _destinationPosition;

    /// <summary>Rest time left at the destination; null while walking.</summary>
    public float? RestTimer => _timer;

    public void Setup(AnimalEnclosure enclosure, AnimalData data, Sprite? sprite, string name, bool isFirstAnimal, string bubbleText)
    {
        _enclosure = enclosure;
        AnimalData = data;
        IsFirstAnimal = isFirstAnimal;
        SlotPicture.Show(ImgAnimal, sprite);
        if (TxtBubble is not null)
        {
            // A text found among the default sounds is shown by the translation key at the same
            // index, so both lists must keep the same order; any other text gives -1 and is shown
            // as it stands.
            int sound = EnclosureManager.DefaultAnimalSounds.ToList().IndexOf(bubbleText);
            if (sound >= 0)
            {
                TxtBubble.Keyed(TranslationKeys.AnimalSounds[sound]);
            }
            else
            {
                TxtBubble.Value = bubbleText;
            }
        }

        LiftLabel(enclosure.LabelLayer);
        CheckCurrentMode();
    }

    public void CheckCurrentMode()
    {
        // Used up on the first call. It comes before the null check, so a first animal without
        // data still gets its walking panel; with data, the mode below has the last word.
        if (IsFirstAnimal)
        {
            WalkingPanel?.SetActive(true);
            IsFirstAnimal = false;
        }

        if (AnimalData is null)
        {
            return;
        }

        switch (AnimalData.AnimalMode)
        {
            case AnimalData.CurrentMode.Arriving:
            case AnimalData.CurrentMode.Unboxing:
                AlloweWalking = false;
                ShowPanels(arriving: true);
                break;
            case AnimalData.CurrentMode.Producing:
                AlloweWalking = true;
                ShowPanels(arriving: false);
                if (TxtProductTimer is not null)
                {
                    TxtProductTimer.Unkeyed();
                    _timerText.Forget();
                    // Cleared so that the next wait writes its reason again, even when it is the
                    // same one as before.
                    _waitingKey = null;
                }

                break;
            // Waiting and Finished leave AlloweWalking as it was, so an animal that walked while
            // producing goes on walking.
            case AnimalData.CurrentMode.Waiting:
                ShowPanels(arriving: false);
                if (TxtProductTimer is not null)
                {
                    // A frozen 00:00 looked broken: it waits for room in the stock, and says why.
                    ShowWaitingReason();
                    _timerText.Forget();
                }

                break;
            case AnimalData.CurrentMode.Finished:
                ShowPanels(arriving: false);
                break;
        }
    }

    public void SetupAfterClick() => CheckCurrentMode();

    /// <summary>The label follows the animal from its layer; a waiting animal's reason changes as goods are collected
    /// (the stock fills) or sold.</summary>
    protected override void LateUpdate()
    {
        FollowLabel();
        if (AnimalData?.AnimalMode == AnimalData.CurrentMode.Waiting)
        {
            ShowWaitingReason();
        }
    }

    protected override void OnDestroy()
    {
        // A lifted label is a child of the label layer, so it would outlive the animal unless
        // destroyed here; an unlifted one is left alone.
        if (_labelAnchor is not null && TxtProductTimer is { IsDestroyed: false } label)
        {
            Destroy(label.GameObject);
        }
    }

    private void ShowWaitingReason()
    {
        string key = _enclosure?.WaitingReason() ?? TranslationKeys.StockFull;
        if (TxtProductTimer is not null && key != _waitingKey)
        {
            _waitingKey = key;
            TxtProductTimer.Keyed(key);
        }
    }

    /// <summary>Moves the timer label to the pen's label layer, leaving an empty anchor in its place to follow.</summary>
    private void LiftLabel(RectTransform? layer)
    {
        // The anchor check makes lifting happen once, so a repeated Setup does not lift the label
        // again or create a second anchor.
        if (layer is null || _labelAnchor is not null || TxtProductTimer?.Transform is not { Parent: { } holder } label)
        {
            return;
        }

        var anchor = new GameObject("TxtProductTimerAnchor", holder.GameObject).Transform;
        anchor.AnchorMin = label.AnchorMin;
        anchor.AnchorMax = label.AnchorMax;
        anchor.Pivot = label.Pivot;
        anchor.SizeDelta = label.SizeDelta;
        anchor.AnchoredPosition = label.AnchoredPosition;
        _labelAnchor = anchor;
        label.SetParent(layer, false);
        // With both anchors at one point, the label's size no longer depends on the size of the
        // layer.
        label.AnchorMin = label.AnchorMax = new Vector2(0.5f, 0.5f);
        FollowLabel();
    }

    private void FollowLabel()
    {
        if (_labelAnchor is null || TxtProductTimer is not { IsDestroyed: false } label)
        {
            return;
        }

        // The label no longer inherits visibility from its old parents, so the anchor's state in
        // the hierarchy is copied to it; hiding the panel around the anchor thus hides the label
        // too.
        bool shown = _labelAnchor.GameObject.ActiveInHierarchy;
        if (label.GameObject.ActiveSelf != shown)
        {
            label.GameObject.SetActive(shown);
        }

        label.Transform.Position = _labelAnchor.Position;
    }

    /// <summary>Taps on an animal do nothing; it only keeps them from reaching what lies behind it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>The destination shortened to a whole number of hops from <paramref name="current"/>.</summary>
    public static Vector2 WholeHops(Vector2 current, Vector2 destination, float jumpDistance)
    {
        var d = destination - current;
        float length = d.Length();
        // Guards the division by the length below; returning the current point means staying put.
        if (length <= 0f || jumpDistance <= 0f)
        {
            return current;
        }

        // With hops of 3, a way of 10 becomes 3 hops or 9 units, and a way of 2 becomes none.
        // Whole hops let the animal land on the ground at its destination.
        return current + (d / length * MathF.Floor(length / jumpDistance) * jumpDistance);
    }

    /// <summary>The picture's height and vertical stretch and the shadow's scale after covering
    /// <paramref name="distanceCovered"/> of the current way.</summary>
    public (float Height, float ScaleY, float Shadow) HopPose(float distanceCovered)
    {
        // The added half turn starts the curve at its low point. With the defaults, distance 0
        // gives c = -1 and the pose (0, 1, 1); distance 1.5 gives c = 1 and (0.1, 1.24, 0.8);
        // distance 3 is back on the ground.
        float c = MathF.Cos((2f * MathF.PI * distanceCovered / JumpDistance) + MathF.PI);
        float height = MathF.Max(0f, JumpHeight * (c + 1f) * 0.5f);
        float scaleY = ((c + 1f) * MaxScale * ScaleOffset) + 1f;
        float shadow = ((c + 1f) * -0.1f) + 1f;
        return (height, scaleY, shadow);
    }

    /// <summary>Chooses a new destination inside the enclosure, shortened to whole hops, and turns toward it.</summary>
    public void ChooseDestination()
    {
        var local = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var target = local;
        if (_enclosure is not null)
        {
            var r = _enclosure.Transform.Rect;
            // The insets keep the target off the edges: a rectangle from 0 to 800 in X gives
            // targets from 15 to 700. Without an enclosure the target stays the current position,
            // so no way is chosen.
            target = new Vector2(
                EngineRandom.Range(r.XMin + 15f, r.XMax - 100f),
                EngineRandom.Range(r.YMin + 200f, r.YMax - 150f));
        }

        SetDestination(target);
    }

    /// <summary>Walks toward <paramref name="target"/>, shortened to whole hops.</summary>
    public void SetDestination(Vector2 target)
    {
        _currentPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _destinationPosition = WholeHops(_currentPosition, target, JumpDistance);
        // A new way starts at distance 0, on the ground; Turn comes last because it compares the
        // two positions set above.
        _distanceCovered = 0f;
        Turn();
    }

    protected override void Start()
    {
        _bubbleTimer = 3f;
        _startPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _currentPosition = _startPosition;
        ChooseDestination();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (AlloweWalking)
        {
            Move(dt);
        }

        // Walking above needs no process, but without one the timers and the bubble stand still.
        var process = AnimalData?.AnimalProcess;
        if (process is null)
        {
            return;
        }

        if (AnimalData!.AnimalMode == AnimalData.CurrentMode.Producing && TxtProductTimer is not null)
        {
            _timerText.Show(TxtProductTimer, process.Remaining);
        }
        else if (AnimalData.AnimalMode == AnimalData.CurrentMode.Unboxing && TxtArrivingTimer is not null)
        {
            _timerText.Show(TxtArrivingTimer, process.Remaining);
        }

        AdvanceBubble(dt);
        if (ImgBubble is { GameObject.ActiveSelf: true })
        {
            KeepBubbleInside();
        }
    }

    private void Move(float dt)
    {
        if (Vector2.Distance(_destinationPosition, _currentPosition) > 0.1f)
        {
            Step(dt);
            return;
        }

        // Drawn once per stop: the null check keeps the running rest from being drawn anew each
        // frame.
        _timer ??= EngineRandom.Range(3f, 5f);
        if (_timer > 0f)
        {
            // The walk counts as done within 0.1 of the destination, so the last pose may still be
            // slightly stretched; resting sets it to full size.
            if (ImgAnimal is not null)
            {
                ImgAnimal.Transform.LocalScale = Vector3.One;
            }

            _timer -= dt;
            return;
        }

        _timer = null;
        ChooseDestination();
        _startPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        Step(dt);
    }

    private void Step(float dt)
    {
        // Read from the transform again, so a position set from elsewhere is taken as the new
        // starting point.
        _currentPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var toGo = _destinationPosition - _currentPosition;
        float left = toGo.Length();
        // Speed is one hop per JumpDuration: 3 / 0.5 = 6 units a second, or 0.12 in a frame of
        // 0.02 seconds. A duration of zero or less covers the whole way at once.
        float step = JumpDuration > 0f ? dt * JumpDistance / JumpDuration : left;

        // The last step stops at the destination; a longer one would swing past it for good.
        step = MathF.Min(step, left);
        if (left > 0f)
        {
            var next = _currentPosition + (toGo / left * step);
            Transform.LocalPosition = new Vector3(next, 0f);
            _currentPosition = next;
        }

        _distanceCovered += step;
        var (height, scaleY, shadow) = HopPose(_distanceCovered);
        if (ImgAnimal is not null)
        {
            // Only the picture rises; the animal's own position stays on the ground line, and the
            // shadow with it.
            ImgAnimal.Transform.LocalPosition = new Vector3(0f, height, 0f);
            ImgAnimal.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        }

        if (ImgShadow is not null)
        {
            ImgShadow.Transform.LocalScale = new Vector3(shadow, shadow, shadow);
        }
    }

    private void Turn()
    {
        // Yaw 180 mirrors the picture for a way to the left; a way straight up or down, or none,
        // gives 0.
        float yaw = _destinationPosition.X < _currentPosition.X ? 180f : 0f;
        if (ImgAnimal is not null)
        {
            ImgAnimal.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }

        if (ImgShadow is not null)
        {
            ImgShadow.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
    }

    private void AdvanceBubble(float dt)
    {
        if (_bubbleTimer > 0f)
        {
            _bubbleTimer -= dt;
            return;
        }

        // Expiries alternate: 3 seconds shown, then a random pause from 5 to 20 seconds hidden.
        bool show = _activateBubble;
        ImgBubble?.GameObject.SetActive(show);
        if (TxtBubble is not null)
        {
            TxtBubble.Enabled = show;
        }

        if (show)
        {
            _bubbleTimer = 3f;
            _activateBubble = false;
        }
        else
        {
            _bubbleTimer = EngineRandom.Range(5, 20);
            _activateBubble = true;
        }
    }

    /// <summary>The bubble stands above the animal's right shoulder; near the right edge it moves to the left one,
    /// and near the top it hangs beside the head, so the fence and the page edge never cut it off.</summary>
    private void KeepBubbleInside()
    {
        if (ImgBubble is null || _enclosure is null)
        {
            return;
        }

        var bubble = ImgBubble.Transform;
        _bubblePlace ??= (bubble.AnchorMin, bubble.Pivot, bubble.AnchoredPosition, TxtBubble?.Transform.AnchoredPosition ?? Vector2.Zero);
        var (anchor, pivot, offset, textOffset) = _bubblePlace.Value;
        // Back to the saved place before measuring; otherwise a flipped bubble would be measured
        // in its flipped place, fit there, and jump to and fro between frames.
        PlaceBubble(anchor, pivot, offset, textOffset);

        var page = _enclosure.Transform;
        var inside = page.Rect;
        var wb = bubble.WorldBounds;
        // Bounds are brought into the page's own coordinates to compare with its rectangle: with
        // XMax 400 and a margin of 34, the right edge may reach 366.
        var min = page.InverseTransformPoint(wb.Min);
        var max = page.InverseTransformPoint(wb.Max);
        bool right = max.X <= inside.XMax - BubbleMargin;
        bool above = max.Y <= inside.YMax - BubbleMargin;
        if (right && above && min.X >= inside.XMin + BubbleMargin)
        {
            return;
        }

        // Mirrored about the animal's middle and hung from the top of the animal instead of standing on it.
        var a = new Vector2(right ? anchor.X : 1f - anchor.X, anchor.Y);
        var p = new Vector2(right ? pivot.X : 1f - pivot.X, above ? pivot.Y : 1f - pivot.Y);
        var o = new Vector2(right ? offset.X : -offset.X, above ? offset.Y : -offset.Y);
        // The text keeps its displacement from the bubble unmirrored: offset (20, 10) with text at
        // (25, 15) becomes (-20, 10) and (-15, 15) on the left side.
        PlaceBubble(a, p, o, o + (textOffset - offset));
    }

    private void PlaceBubble(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 textOffset)
    {
        // Runs every frame a bubble shows: no array of the two, which was a new one each time.
        Place(ImgBubble?.Transform, anchor, pivot, offset);
        Place(TxtBubble?.Transform, anchor, pivot, textOffset);
    }

    private static void Place(RectTransform? t, Vector2 anchor, Vector2 pivot, Vector2 at)
    {
        if (t is null)
        {
            return;
        }

        t.AnchorMin = t.AnchorMax = anchor;
        t.Pivot = pivot;
        t.AnchoredPosition = at;
    }

    private void ShowPanels(bool arriving)
    {
        ArrivingPanel?.SetActive(arriving);
        WalkingPanel?.SetActive(!arriving);
    }
}
