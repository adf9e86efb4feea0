using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>How a look's figure names its animations, and how it walks about its area; shared by the customer
/// and the super customer, which move alike.</summary>
public static class CustomerLooks
{
    public const float WalkingSpeed = 30f;

    /// <summary>Closer than this in x and in y counts as arrived.</summary>
    public const float ArrivalDistance = 0.05f;

    public const float MinIdleSeconds = 3f;

    public const float MaxIdleSeconds = 5f;

    /// <summary>The area a customer wanders in is its rectangle shrunk by these margins.</summary>
    public const float MarginLeft = 30f;
    public const float MarginRight = 35f;
    public const float MarginBottom = 20f;
    public const float MarginTop = 30f;

    public static readonly IReadOnlyList<string> Names = new[] { "Chipmunk", "Emo", "Gentleman", "Goku", "Misspink", "Oma" };

    /// <summary>The look named by a template's name; unknown names fall back to the first look.</summary>
    public static CustomerName FromName(string name) => name switch
    {
        "Chipmunk" => CustomerName.Chipmunk,
        "Emo" => CustomerName.Emo,
        "Gentleman" => CustomerName.Gentleman,
        "Goku" => CustomerName.Goku,
        "Misspink" => CustomerName.Misspink,
        "Oma" => CustomerName.Oma,
        _ => CustomerName.Chipmunk,
    };

    public static string WalkAnimation(string objectName) => Named(WalkNames, objectName, "_Walk");

    /// <summary>The figures were made at different times, so the idle names differ in case and form.</summary>
    public static string IdleAnimation(CustomerName look, string objectName) => look switch
    {
        CustomerName.Gentleman => Named(GentlemanIdleNames, objectName, "_idle"),
        CustomerName.Oma => "Idle",
        _ => Named(IdleNames, objectName, "_Idle"),
    };

    // Customers switch between walking and standing every few seconds; the names are made once per figure.
    [KeptOnReset("names made from the figures' names, the same in every run")]
    private static readonly Dictionary<string, string> WalkNames = new(StringComparer.Ordinal);
    [KeptOnReset("names made from the figures' names, the same in every run")]
    private static readonly Dictionary<string, string> IdleNames = new(StringComparer.Ordinal);
    [KeptOnReset("names made from the figures' names, the same in every run")]
    private static readonly Dictionary<string, string> GentlemanIdleNames = new(StringComparer.Ordinal);

    private static string Named(Dictionary<string, string> names, string objectName, string suffix)
    {
        if (!names.TryGetValue(objectName, out string? name))
        {
            name = objectName + suffix;
            names[objectName] = name;
        }

        return name;
    }

    /// <summary>A random target inside the area, kept clear of its edges.</summary>
    public static Vector3 CalculateDestination(RectTransform area)
    {
        var r = area.Rect;
        float x = EngineRandom.Range(r.XMin + MarginLeft, r.XMax - MarginRight);
        float y = EngineRandom.Range(r.YMin + MarginBottom, r.YMax - MarginTop);
        return new Vector3(x, y, 0);
    }

    /// <summary>One frame of walking toward <paramref name="destination"/> (in the parent's space) without
    /// overshooting.</summary>
    public static void Step(RectTransform t, Vector3 destination, float deltaTime)
    {
        var local = t.LocalPosition;
        var current = new Vector3(local.X, local.Y, 0);
        var d = new Vector2(destination.X - current.X, destination.Y - current.Y);
        float length = d.Length();
        if (length > 0)
        {
            float step = MathF.Min(length, WalkingSpeed * deltaTime);
            var next = new Vector2(current.X, current.Y) + (d / length * step);
            t.LocalPosition = new Vector3(next, 0);
        }
    }

    public static bool Arrived(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= ArrivalDistance && MathF.Abs(a.Y - b.Y) <= ArrivalDistance;

    /// <summary>The figures face left; walking right mirrors the whole customer (yaw 180).</summary>
    public static void Face(RectTransform t, float fromX, float toX)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, toX - fromX < 0 ? 0f : 180f, e.Z);
    }

    /// <summary>Undoes the parents' mirroring so texts and bubbles read the right way round.</summary>
    public static void Unmirror(Component? c)
    {
        if (c is null || c.IsDestroyed)
        {
            return;
        }

        var t = c.Transform;
        var e = t.LocalEulerAngles;
        float parentYaw = t.Parent?.WorldYaw ?? 0f;
        t.LocalEulerAngles = new Vector3(e.X, -parentYaw, e.Z);
    }

    /// <summary>A descendant by object name, breadth first; null when there is none.</summary>
    public static GameObject? FindDescendant(GameObject root, string name)
    {
        var queue = new Queue<RectTransform>();
        queue.Enqueue(root.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.Name == name)
                {
                    return child.GameObject;
                }

                queue.Enqueue(child);
            }
        }

        return null;
    }

    /// <summary>Every descendant with that object name.</summary>
    public static void FindDescendants(GameObject root, string name, List<GameObject> results)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name == name)
            {
                results.Add(child);
            }

            FindDescendants(child, name, results);
        }
    }

    /// <summary>Replaces the animation controller of the named part, which plays it at once.</summary>
    public static void PlayOnPart(GameObject root, string partName, AnimatorController? controller)
    {
        var part = FindDescendant(root, partName);
        if (part is null)
        {
            Log.Warning($"'{root.Name}' has no part named '{partName}'");
            return;
        }

        var animator = part.GetComponent<Animator>() ?? part.AddComponent<Animator>();
        animator.Controller = controller;
    }

    /// <summary>The products sheet row with that id, or null.</summary>
    public static ProductsConfigItem? ProductById(int id)
    {
        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
        return sheet?.ConfigItems.Find(p => p.Id == id);
    }

    /// <summary>The products sheet row at a position, or null; payments read income this way.</summary>
    public static ProductsConfigItem? ProductAt(int position)
    {
        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
        if (sheet is null || position < 0 || position >= sheet.ConfigItems.Count)
        {
            Log.Warning($"The products sheet has no row at position {position}");
            return null;
        }

        return sheet.ConfigItems[position];
    }

    public static void SetEnabled(Behaviour? b, bool enabled)
    {
        if (b is not null && !b.IsDestroyed)
        {
            b.Enabled = enabled;
        }
    }

    public static void SetAlpha(Graphic? g, float alpha)
    {
        if (g is not null && !g.IsDestroyed)
        {
            g.Color = g.Color.WithAlpha(alpha);
        }
    }
}
