namespace Brambleton.Engine;

/// <summary>A set of named states an animator plays.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>Played when the animator starts, if set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController Add(AnimationState state)
    {
        _states[state.Name] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimationState? Get(string name) => _states.GetValueOrDefault(name);

    public IEnumerable<string> StateNames => _states.Keys;
}
