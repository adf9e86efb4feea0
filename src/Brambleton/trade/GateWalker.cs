using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Trade;

/// <summary>A figure at the farm gate: wanders between random targets in its place along the path, idles a while
/// at each, and once sent off walks to the destroy point. Customers and super customers move alike.</summary>
public abstract class GateWalker : Behaviour
{
    public Image? ImgBubble;

    public Image? ImgShadow;

    public Image? ImgHitbox;

    public SkeletonFigure? Figure;

    public bool AllowWalking = true;

    public bool AllowedToDestroy;

    public RectTransform? DestroyPoint;

    /// <summary>How far apart figures that arrive together walk in.</summary>
    private const float ArrivalGap = GatePlaces.FigureWidth + 8f;

    private RectTransform? _customerSpace;
    private Vector3 _currentPosition;
    private Vector3 _destination;
    private float? _walkingTimer;
    private bool _setWalkAnimToDestroy;
    private int _place = -1;
    private bool _walkingIn = true;

    public Vector3 Destination => _destination;

    /// <summary>The figure's place along the path while it waits; -1 once sent off or when none was free.</summary>
    public int Place => _place;

    /// <summary>On its way from the gate to its place, not yet arrived there.</summary>
    public bool WalkingIn => _walkingIn && !AllowedToDestroy;

    /// <summary>Seconds still to idle at the current target; null while walking.</summary>
    protected float? WalkingTimer => _walkingTimer;

    /// <summary>A figure from one of <paramref name="templates"/>, standing at the spawn point facing left. The look
    /// is drawn at random among those seen least at the gate now, so no look shows twice while another is missing
    /// and over time every look comes as often.</summary>
    internal static T Spawn<T>(List<Template<T>> templates, RectTransform parent, RectTransform? spawnPoint)
        where T : GateWalker
    {
        var template = templates[LeastSeenLook(templates, parent)];
        var figure = template.Instantiate(parent);
        figure.GameObject.Name = template.Name;
        if (spawnPoint is not null)
        {
            figure.Transform.Position = spawnPoint.Position with { Z = 0 };
            figure.Transform.LocalPosition = BehindArrivals(parent, figure);
        }

        figure.Transform.LocalEulerAngles = Vector3.Zero;
        return figure;
    }

    /// <summary>Drawing each look independently let five customers share two looks most of the time; counting the
    /// figures already in the area (customers, the super customer, those walking off) keeps them apart.</summary>
    private static int LeastSeenLook<T>(List<Template<T>> templates, RectTransform parent)
        where T : GateWalker
    {
        var seen = new int[templates.Count];
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<GateWalker>() is not null)
            {
                int look = templates.FindIndex(t => t.Name == child.GameObject.Name);
                if (look >= 0)
                {
                    seen[look]++;
                }
            }
        }

        int least = seen.Min();
        var candidates = new List<int>();
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i] == least)
            {
                candidates.Add(i);
            }
        }

        return candidates[EngineRandom.Range(0, candidates.Count)];
    }

    /// <summary>Several arriving at once (the more-customers video) would walk in as one clump with their bubbles
    /// stacked; each comes in behind the last one still at the gate instead, so they walk in a line.</summary>
    private static Vector3 BehindArrivals(RectTransform parent, GateWalker figure)
    {
        var spawn = figure.Transform.LocalPosition;
        float x = spawn.X;
        foreach (var child in parent.Children)
        {
            var walker = child.GameObject.GetComponent<GateWalker>();
            if (walker is not null && walker != figure && !walker.IsDestroyed && walker.WalkingIn)
            {
                float other = child.LocalPosition.X;
                if (other < spawn.X + ArrivalGap)
                {
                    x = MathF.Min(x, other - ArrivalGap);
                }
            }
        }

        return new Vector3(x, spawn.Y, 0);
    }

    /// <summary>Stands the figure in its place at once: who waited when the game was left still waits there, rather
    /// than everyone walking in from the gate together.</summary>
    internal void StandInPlace()
    {
        if (_customerSpace is null || AllowedToDestroy)
        {
            return;
        }

        Transform.LocalPosition = _destination;
        _currentPosition = _destination;
        _walkingIn = false;
    }

    /// <summary>Sends the figure off to <paramref name="destroyPoint"/>, where its owner removes it.</summary>
    internal void SendOff(RectTransform? destroyPoint)
    {
        DestroyPoint = destroyPoint;
        AllowedToDestroy = true;
        _place = -1;
    }

    /// <summary>A figure can be tapped once.</summary>
    internal void DisableHitbox()
    {
        var hitbox = ImgHitbox;
        if (hitbox is null || hitbox.IsDestroyed)
        {
            return;
        }

        var button = hitbox.GetComponent<Button>();
        if (button is not null)
        {
            button.Enabled = false;
        }

        hitbox.GameObject.SetActive(false);
    }

    /// <summary>Gives a tapped figure its tap area back; hidden, it still takes no taps until it shows again.</summary>
    internal void EnableHitbox()
    {
        var hitbox = ImgHitbox;
        if (hitbox is null || hitbox.IsDestroyed)
        {
            return;
        }

        var button = hitbox.GetComponent<Button>();
        if (button is not null)
        {
            button.Enabled = hitbox.Enabled;
        }

        hitbox.GameObject.SetActive(true);
    }

    /// <summary>Shows or hides the figure, its bubble, shadow and tap area; hidden ones take no taps.</summary>
    internal void SetShown(bool visible)
    {
        if (Figure is { IsDestroyed: false } figure)
        {
            figure.Color = figure.Color.WithAlpha(visible ? 1f : 0f);
            figure.Interactive = visible;
        }

        CustomerLooks.SetEnabled(ImgBubble, visible);
        CustomerLooks.SetEnabled(ImgShadow, visible);
        CustomerLooks.SetEnabled(ImgHitbox, visible);
        CustomerLooks.SetEnabled(ImgHitbox?.GetComponent<Button>(), visible);
    }

    /// <summary>The look, which names the idle animation.</summary>
    protected abstract CustomerName WalkerLook { get; }

    /// <summary>Starts wandering in <paramref name="customerspace"/> from where the figure stands.</summary>
    protected void StartWalking(RectTransform customerspace)
    {
        _customerSpace = customerspace;
        var p = Transform.LocalPosition;
        _currentPosition = new Vector3(p.X, p.Y, 0);
        _place = GatePlaces.Claim(customerspace, this);
        _destination = GatePlaces.Destination(customerspace, _place);
        TurnToward(_destination);
    }

    /// <summary>Walking animation toward <paramref name="destination"/>, with the texts kept readable.</summary>
    protected void TurnToward(Vector3 destination)
    {
        CustomerLooks.Face(Transform, _currentPosition.X, destination.X);
        UnmirrorTexts();
        Figure?.SetAnimation(0, CustomerLooks.WalkAnimation(Name), true);
    }

    /// <summary>What must read the right way round whichever way the figure faces.</summary>
    protected virtual void UnmirrorTexts() => CustomerLooks.Unmirror(ImgBubble);

    /// <summary>The walk-off ended at the destroy point: the owner removes the figure.</summary>
    protected abstract void ReachedDestroyPoint();

    protected override void Update() => Move();

    private void Move()
    {
        if (_customerSpace is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (AllowedToDestroy)
        {
            var target = DestroyTarget();
            var here = Transform.LocalPosition;
            if (CustomerLooks.Arrived(new Vector3(here.X, here.Y, 0), target))
            {
                ReachedDestroyPoint();
                return;
            }

            if (!_setWalkAnimToDestroy)
            {
                _currentPosition = new Vector3(here.X, here.Y, 0);
                TurnToward(target);
                _setWalkAnimToDestroy = true;
            }

            CustomerLooks.Step(Transform, target, dt);
            return;
        }

        if (!AllowWalking)
        {
            return;
        }

        if (CustomerLooks.Arrived(_destination, _currentPosition))
        {
            _walkingIn = false;
            if (_walkingTimer is null)
            {
                _walkingTimer = EngineRandom.Range(CustomerLooks.MinIdleSeconds, CustomerLooks.MaxIdleSeconds);
                Figure?.SetAnimation(0, CustomerLooks.IdleAnimation(WalkerLook, Name), true);
            }

            if (_walkingTimer > 0)
            {
                _walkingTimer -= dt;
                return;
            }

            _walkingTimer = null;
            _destination = GatePlaces.Destination(_customerSpace, _place);
            TurnToward(_destination);
        }

        CustomerLooks.Step(Transform, _destination, dt);
        var now = Transform.LocalPosition;
        _currentPosition = new Vector3(now.X, now.Y, 0);
    }

    /// <summary>The destroy point as drawn, in this figure's parent space, so the walk ends where the point is
    /// whatever frame the point sits in.</summary>
    private Vector3 DestroyTarget()
    {
        if (DestroyPoint is null || DestroyPoint.IsDestroyed)
        {
            var p = Transform.LocalPosition;
            return new Vector3(p.X, p.Y, 0);
        }

        var world = DestroyPoint.Position;
        var parent = Transform.Parent;
        var local = parent is null ? new Vector2(world.X, world.Y) : parent.InverseTransformPoint(new Vector2(world.X, world.Y));
        return new Vector3(local, 0);
    }
}
