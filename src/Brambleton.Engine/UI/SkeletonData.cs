/*
 * Holds a figure's part list and its animations by name; SkeletonFigure builds images from the
 * parts and looks animations up here.
 */
namespace Brambleton.Engine;

/// <summary>The parts and named animations of one kind of figure.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, FigureAnimation> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<FigurePart> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }

    public IReadOnlyList<FigurePart> Parts { get; }

    public IEnumerable<string> AnimationNames => _animations.Keys;

    /// <summary>
    /// Replaces an animation already stored under this name, and returns the same instance for
    /// chaining.
    /// </summary>
    public SkeletonData AddAnimation(string name, FigureAnimation animation)
    {
        _animations[name] = animation;
        return this;
    }

    /// <summary>
    /// Null for an unknown name; case matters.
    /// </summary>
    public FigureAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);
}
