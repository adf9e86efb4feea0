using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Scenes;

/// <summary>The six customer figures: six parts drawn on one canvas each, turned about their joints by a walk
/// and an idle.</summary>
public static class CustomerFigures
{
    [KeptOnReset("figures drawn from code, the same in every run")]
    private static readonly Dictionary<string, SkeletonData> Cache = new(StringComparer.Ordinal);

    /// <summary>Drawn back to front, with each joint in pixels of the 128 x 192 canvas (y down).</summary>
    private static readonly (string Name, Vector2 Joint)[] Parts =
    {
        ("arm_back", new Vector2(86, 104)),
        ("leg_back", new Vector2(72, 148)),
        ("leg_front", new Vector2(56, 148)),
        ("body", new Vector2(64, 150)),
        ("head", new Vector2(64, 96)),
        ("arm_front", new Vector2(42, 104)),
    };

    public static IEnumerable<string> PartNames => Parts.Select(p => p.Name);

    public static SkeletonData Get(string look)
    {
        if (Cache.TryGetValue(look, out var data))
        {
            return data;
        }

        // Every part covers the whole canvas, so they line up; each turns about its own joint.
        var size = GateBuilder.FigureSize;
        float s = GateBuilder.FigureScale;
        var parts = Parts.Select(p => new FigurePart(
            p.Name,
            $"Customers/{look}/{p.Name}",
            new Vector2((p.Joint.X - 64f) * s, (192f - p.Joint.Y) * s),
            size,
            new Vector2(p.Joint.X / 128f, 1f - (p.Joint.Y / 192f)))).ToList();

        var kind = CustomerLooks.FromName(look);
        float pace = Pace(kind);
        data = new SkeletonData(look, parts)
            .AddAnimation(CustomerLooks.WalkAnimation(look), (i, part, t) => Walk(part, t, pace))
            .AddAnimation(CustomerLooks.IdleAnimation(kind, look), (i, part, t) => Idle(part, t, pace));
        Cache[look] = data;
        return data;
    }

    /// <summary>Each look has its own gait: the grandmother is slow, the chipmunk brisk.</summary>
    private static float Pace(CustomerName look) => look switch
    {
        CustomerName.Chipmunk => 1.25f,
        CustomerName.Emo => 0.85f,
        CustomerName.Gentleman => 0.95f,
        CustomerName.Goku => 1.15f,
        CustomerName.Misspink => 1.05f,
        _ => 0.75f,
    };

    /// <summary>A step cycle: the legs swing from the hips, the arms against them, the upper body bobs twice.</summary>
    private static PartPose Walk(string part, float t, float pace)
    {
        float phase = t * pace * MathF.PI * 2f / 0.8f;
        float swing = MathF.Sin(phase);
        var lift = new Vector2(0f, 1.6f * MathF.Abs(MathF.Cos(phase)));
        var pose = PartPose.Rest;
        switch (part)
        {
            case "leg_front":
                pose.Rotation = 24f * swing;
                break;
            case "leg_back":
                pose.Rotation = -24f * swing;
                break;
            case "body":
                pose.Offset = lift;
                pose.Rotation = 2f * swing;
                break;
            case "head":
                pose.Offset = lift;
                pose.Rotation = -3f * swing;
                break;
            case "arm_front":
                pose.Offset = lift;
                pose.Rotation = -30f * swing;
                break;
            case "arm_back":
                pose.Offset = lift;
                pose.Rotation = 30f * swing;
                break;
        }

        return pose;
    }

    /// <summary>Standing: breathing, a slow look about, the arms swaying a little.</summary>
    private static PartPose Idle(string part, float t, float pace)
    {
        float phase = t * MathF.PI * 2f / (2.2f / pace);
        float breath = MathF.Sin(phase);
        var rise = new Vector2(0f, 0.8f * breath);
        var pose = PartPose.Rest;
        switch (part)
        {
            case "body":
                pose.Scale = new Vector2(1f, 1f + (0.025f * breath));
                break;
            case "head":
                pose.Offset = rise;
                pose.Rotation = 7f * MathF.Sin(phase * 0.5f);
                break;
            case "arm_front":
                pose.Offset = rise;
                pose.Rotation = 6f * breath;
                break;
            case "arm_back":
                pose.Offset = rise;
                pose.Rotation = -6f * breath;
                break;
        }

        return pose;
    }
}
