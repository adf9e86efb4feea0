using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A drawing surface. A root canvas sizes itself to the screen: it scales so that the whole reference
/// size shows (to the screen height on a wide screen, to its width on a tall one), so its rectangle's size delta
/// is the canvas size in canvas units, never below the reference size, and its local scale the factor to
/// screen pixels. A nested canvas with <see cref="OverrideSorting"/> draws in its own order.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> All = new();
    private static readonly List<Canvas> Layers = new();
    private static int _layersVersion = -1;
    private static int _registrationCounter;
    private int _sortingOrder;
    private bool _overrideSorting;
    private int _registration;

    public Canvas() => RaycastRole = RaycastRole.Canvas;

    /// <summary>Changes whenever the drawn tree changes shape (children, order, canvases).</summary>
    [KeptOnReset("a version only grows, so nothing worked out before a reset matches after it")]
    public static int TreeVersion { get; internal set; }

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            TreeVersion++;
        }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            TreeVersion++;
        }
    }

    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.GetComponentInParentCanvas() is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Transform.LossyScale.X;

    /// <summary>Canvases to draw, bottom first.</summary>
    public static IReadOnlyList<Canvas> DrawLayers
    {
        get
        {
            if (_layersVersion != TreeVersion)
            {
                RebuildLayers();
            }

            return Layers;
        }
    }

    internal override void OnAttached()
    {
        _registration = ++_registrationCounter;
        All.Add(this);
        TreeVersion++;
        FitToScreen();
    }

    protected internal override void OnDestroy()
    {
        All.Remove(this);
        TreeVersion++;
    }

    protected internal override void OnEnable() => TreeVersion++;

    protected internal override void OnDisable() => TreeVersion++;

    /// <summary>The canvas a rectangle belongs to (nearest canvas at or above it).</summary>
    public static Canvas? Of(RectTransform t) => t.GetComponentInParentCanvas();

    internal static void UpdateAll()
    {
        for (int i = 0; i < All.Count; i++)
        {
            All[i].FitToScreen();
        }
    }

    internal static void ResetAll()
    {
        All.Clear();
        Layers.Clear();
        _layersVersion = -1;
        _registrationCounter = 0;
        TreeVersion++;
    }

    /// <summary>Root canvases follow the screen, centred: the reference width and height always show, and the
    /// canvas grows in the direction the screen has more room.</summary>
    public void FitToScreen()
    {
        if (Transform.Parent is not null)
        {
            return;
        }

        float scale = MathF.Min(Screen.Height / ReferenceResolution.Y, Screen.Width / ReferenceResolution.X);
        var t = Transform;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchorMin = new Vector2(0.5f, 0.5f);
        t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(Screen.Width / scale, Screen.Height / scale);
        t.LocalScale = new Vector3(scale, scale, 1);
        t.LocalPosition = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
    }

    private static void RebuildLayers()
    {
        Layers.Clear();
        foreach (var c in All)
        {
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.Enabled)
            {
                continue;
            }

            if (c.Transform.Parent is null || c._overrideSorting || c.Transform.Parent.GetComponentInParentCanvas() is null)
            {
                Layers.Add(c);
            }
        }

        // Stable: by sorting order, then scene order (roots in scene order, then creation).
        Layers.Sort(static (a, b) =>
        {
            int s = a._sortingOrder.CompareTo(b._sortingOrder);
            return s != 0 ? s : a._registration.CompareTo(b._registration);
        });
        _layersVersion = TreeVersion;
    }
}
