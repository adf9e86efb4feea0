/*
 * Advances one AnimationState at a time on its object. Play picks a state from the controller and
 * resets the clock, the event index and the finished flag. Update then adds scaled frame time,
 * applies the tracks and fires the events that have come due. Event actions and StateFinished
 * handlers may themselves call Play or Stop.
 */
namespace Brambleton.Engine;

/// <summary>Plays states of a replaceable controller on its object.</summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimationState? _state;
    private float _time;
    private int _nextEvent;
    private bool _finished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            if (value?.DefaultState is { } d && IsActiveAndEnabled)
            {
                Play(d);
            }
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a non-looping state reaches its end.</summary>
    public event Action<string>? StateFinished;

    public string? CurrentStateName => _state?.Name;

    public bool IsPlaying => _state is not null && !_finished;

    public float NormalizedTime => _state is null ? 0 : _time / _state.Duration;

    public bool IsInState(string name) => _state?.Name == name;

    public bool HasState(string name) => _controller?.HasState(name) ?? false;

    /// <summary>Starts a state from its beginning; unknown names log a warning and change nothing.</summary>
    public void Play(string stateName)
    {
        var s = _controller?.Get(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}': state '{stateName}' not found");
            return;
        }

        _state = s;
        _time = 0;
        _nextEvent = 0;
        _finished = false;
        // Shows the first pose at once; events at time 0 wait for the next Update.
        s.Apply(GameObject, 0);
    }

    public void Stop()
    {
        _state = null;
        _finished = true;
    }

    protected internal override void Start()
    {
        if (_state is null && _controller?.DefaultState is { } d)
        {
            Play(d);
        }
    }

    protected internal override void Update()
    {
        if (_state is null || _finished)
        {
            return;
        }

        var s = _state;
        _time += Time.DeltaTime * Speed;
        float t = _time / s.Duration;
        if (s.Loop)
        {
            // Fires what is left of each completed pass before resetting the index. With a length
            // of 0.5 and _time at 1.2, t is 2.4: two passes wrap, leaving _time 0.2 and t 0.4.
            while (t >= 1f)
            {
                FireEvents(s, 1f);
                t -= 1f;
                _time -= s.Duration;
                _nextEvent = 0;
            }

            s.Apply(GameObject, t);
            FireEvents(s, t);
            return;
        }

        if (t >= 1f)
        {
            s.Apply(GameObject, 1f);
            FireEvents(s, 1f);
            // An event may have switched state, and the new one must not be marked finished.
            if (_state == s)
            {
                // Set before the handlers run, so a Play call from one of them can clear it.
                _finished = true;
                StateFinished?.Invoke(s.Name);
            }

            return;
        }

        s.Apply(GameObject, t);
        FireEvents(s, t);
    }

    private void FireEvents(AnimationState s, float t)
    {
        var ev = s.Events;
        while (_nextEvent < ev.Count && ev[_nextEvent].Time <= t)
        {
            // The index moves on before the call, so an action that throws is not run again next
            // frame.
            var e = ev[_nextEvent++];
            try
            {
                e.Action(GameObject);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in animation event of '{s.Name}' on '{Name}': {ex}");
            }

            // Once the state has changed, _nextEvent no longer belongs to this list.
            if (_state != s || IsDestroyed)
            {
                return;
            }
        }
    }
}
