/*
 * Builds one child Image per part of the SkeletonData and moves those images by sampling the
 * current animation. Setting Data rebuilds the images; SetAnimation finds the animation in that
 * data, so Data must be set first. Update then advances the time and applies the pose again.
 * Images and parts are matched by index, so both lists must keep the same order.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A figure of parts that plays named looping animations on track 0, with a colour and a switch for taps.</summary>
public sealed class SkeletonFigure : Behaviour
{
    private readonly List<Image> _parts = new();
    private SkeletonData? _data;
    private FigureAnimation? _animation;
    private float _time;
    private Color _color = Color.White;
    private bool _interactive = true;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            BuildParts();
        }
    }

    public string? CurrentAnimation { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>
    /// Zero holds the current pose; 0.5 plays at half speed.
    /// </summary>
    public float TimeScale { get; set; } = 1f;

    public Color Color
    {
        get => _color;
        set
        {
            // Kept as well as passed on, so parts built later start with the same colour.
            _color = value;
            foreach (var p in _parts)
            {
                p.Color = value;
            }
        }
    }

    /// <summary>Whether the parts take taps.</summary>
    public bool Interactive
    {
        get => _interactive;
        set
        {
            _interactive = value;
            foreach (var p in _parts)
            {
                p.RaycastTarget = value;
            }
        }
    }

    public IReadOnlyList<Image> PartImages => _parts;

    /// <summary>Plays an animation on a track (only track 0 exists); unknown names log a warning.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        // Another track number only logs; the animation still plays.
        if (track != 0)
        {
            Log.Warning($"Figure '{Name}': only track 0 is supported");
        }

        var anim = _data?.FindAnimation(name);
        if (anim is null)
        {
            Log.Warning($"Figure '{Name}': animation '{name}' not found");
            return;
        }

        // Repeating the current request leaves the time running, so a caller may ask every frame
        // without restarting the animation.
        if (CurrentAnimation == name && Loop == loop)
        {
            return;
        }

        CurrentAnimation = name;
        Loop = loop;
        _animation = anim;
        _time = 0;
        // Poses at time 0 right away, so the previous animation's pose does not linger until the
        // next Update.
        ApplyPose();
    }

    protected internal override void Update()
    {
        if (_animation is null)
        {
            return;
        }

        _time += Time.DeltaTime * TimeScale;
        ApplyPose();
    }

    private void BuildParts()
    {
        foreach (var p in _parts)
        {
            // Each image sits on its own child object, so the whole object goes, before the new
            // set is created.
            DestroyImmediate(p.GameObject);
        }

        _parts.Clear();
        if (_data is null)
        {
            return;
        }

        foreach (var part in _data.Parts)
        {
            var go = new GameObject(part.Name, GameObject);
            go.Transform.Place(new Vector2(0.5f, 0f), part.Size, part.Position, part.Pivot);
            var img = go.AddComponent<Image>();
            img.Sprite = Resources.Load<Sprite>(part.SpritePath);
            img.Color = _color;
            img.RaycastTarget = _interactive;
            _parts.Add(img);
        }
    }

    private void ApplyPose()
    {
        if (_data is null || _animation is null)
        {
            return;
        }

        for (int i = 0; i < _parts.Count && i < _data.Parts.Count; i++)
        {
            var part = _data.Parts[i];
            var pose = _animation(i, part.Name, _time);
            var t = _parts[i].Transform;
            // Starts from the part's rest position each time, so offsets do not add up over
            // frames.
            t.AnchoredPosition = part.Position + pose.Offset;
            t.LocalEulerAngles = new Vector3(0, 0, pose.Rotation);
            // A zero scale axis counts as not set and becomes 1, so a pose that fills in only
            // Offset keeps its part visible; a scale of (0, 2) is applied as (1, 2).
            t.LocalScale = new Vector3(pose.Scale.X == 0 ? 1 : pose.Scale.X, pose.Scale.Y == 0 ? 1 : pose.Scale.Y, 1);
        }
    }
}
