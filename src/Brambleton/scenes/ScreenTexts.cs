using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>The texts a player can read on the canvas right now: shown, not transparent, not hidden by a mask.
/// What <c>--texts</c> writes, and what the language checks read.</summary>
public static class ScreenTexts
{
    /// <summary>Each text shown, in drawing order, with the path of its object ("Canvas/HUD/TxtGoldAmount").</summary>
    public static IReadOnlyList<(string Path, string Value)> Visible()
    {
        var shown = new List<(string, string)>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
        {
            if (text.Value.Trim().Length == 0 || !text.Enabled || !text.GameObject.ActiveInHierarchy || Alpha(text) <= 0f || HiddenByMask(text.Transform))
            {
                continue;
            }

            shown.Add((PathOf(text.Transform), text.Value));
        }

        return shown;
    }

    /// <summary>The distinct texts shown, one a line, in the order they first appear.</summary>
    public static string Lines() => string.Join("\n", Visible().Select(t => t.Value.Replace("\n", " ", StringComparison.Ordinal)).Distinct()) + "\n";

    private static float Alpha(Text text)
    {
        float a = text.Color.A;
        for (var t = text.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group)
            {
                a *= group.Alpha;
            }
        }

        return a;
    }

    private static bool HiddenByMask(RectTransform t)
    {
        var r = t.WorldBounds;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Mask>() is { Enabled: true })
            {
                var m = p.WorldBounds;
                if (MathF.Min(r.XMax, m.XMax) - MathF.Max(r.XMin, m.XMin) <= 0.5f || MathF.Min(r.YMax, m.YMax) - MathF.Max(r.YMin, m.YMin) <= 0.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string PathOf(RectTransform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.Parent)
        {
            names.Add(p.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
