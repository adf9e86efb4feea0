/*
 * Plays animation states and simple particle effects, both advanced by Time.DeltaTime in Update.
 * An AnimationState is a chained description made of tracks, which are callbacks given a time from
 * 0 to 1, and timed events; it holds no playback position. An AnimatorController looks states up
 * by name, and the Animator keeps the position: Play picks a state and applies time 0, then each
 * Update moves the clock, applies the tracks and fires the events that are due. ParticleEmitter
 * works apart from these: Update spawns, ages and moves its particles, and Draw turns the
 * survivors into quads.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A named, code-defined animation state: a length, looping or not, tracks applied by normalised time,
/// and events at given times.</summary>
public sealed class AnimationState
{
    private readonly List<Action<GameObject, float>> _tracks = new();
    private readonly List<(float Time, Action<GameObject> Action)> _events = new();

    public AnimationState(string name, float duration, bool loop = false)
    {
        Name = name;
        // The floor keeps the Animator's division by Duration finite: a duration of 0 becomes
        // 0.0001 seconds.
        Duration = Math.Max(0.0001f, duration);
        Loop = loop;
    }

    public string Name { get; }

    public float Duration { get; }

    public bool Loop { get; }

    public IReadOnlyList<(float Time, Action<GameObject> Action)> Events => _events;

    /// <summary>Adds a track: called every frame with the normalised time 0..1.</summary>
    public AnimationState Track(Action<GameObject, float> apply)
    {
        _tracks.Add(apply);
        return this;
    }

    public AnimationState Scale(Vector3 from, Vector3 to, Func<float, float>? ease = null) =>
        Track((go, t) => go.Transform.LocalScale = Vector3.Lerp(from, to, (ease ?? Linear)(t)));

    /// <summary>
    /// Fades a CanvasGroup if the object has one, otherwise the alpha of its Graphic; with neither,
    /// the track does nothing. The lerp is unclamped, so an easing that overshoots goes past the
    /// target value.
    /// </summary>
    public AnimationState Alpha(float from, float to, Func<float, float>? ease = null) =>
        Track((go, t) =>
        {
            float a = Mathf.LerpUnclamped(from, to, (ease ?? Linear)(t));
            var g = go.GetComponent<CanvasGroup>();
            if (g is not null)
            {
                g.Alpha = a;
                return;
            }

            var gr = go.GetComponent<Graphic>();
            if (gr is not null)
            {
                gr.Color = gr.Color.WithAlpha(a);
            }
        });

    public AnimationState Move(Vector2 from, Vector2 to, Func<float, float>? ease = null) =>
        Track((go, t) => go.Transform.AnchoredPosition = Vector2.Lerp(from, to, (ease ?? Linear)(t)));

    public AnimationState Tint(Color from, Color to, Func<float, float>? ease = null) =>
        Track((go, t) =>
        {
            var gr = go.GetComponent<Graphic>();
            if (gr is not null)
            {
                gr.Color = Color.Lerp(from, to, (ease ?? Linear)(t));
            }
        });

    /// <summary>Calls <paramref name="action"/> when the state passes <paramref name="normalisedTime"/> (1 = end).</summary>
    public AnimationState Event(float normalisedTime, Action<GameObject> action)
    {
        // Events are kept in the order added, and the Animator waits at the first one not yet due,
        // so add them by ascending time: with 0.8 added before 0.2, both would fire at 0.8. Times
        // above 1 are never reached.
        _events.Add((normalisedTime, action));
        return this;
    }

    /// <summary>
    /// Tracks run in the order added, so when two write the same property the later one wins.
    /// </summary>
    internal void Apply(GameObject go, float t)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            _tracks[i](go, t);
        }
    }

    public static float Linear(float t) => t;

    /// <summary>
    /// Overshoots the target and settles back: 0 gives 0, 0.5 gives about 1.088, and 1 gives
    /// exactly 1.
    /// </summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float x = t - 1;
        return 1 + (c3 * x * x * x) + (c1 * x * x);
    }

    /// <summary>
    /// Two parabolas that meet at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    public static float EaseInOut(float t) => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2);

    /// <summary>0 → 1 → 0, for pulses.</summary>
    public static float PingPong(float t) => 1 - MathF.Abs((2 * t) - 1);
}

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
        // A state with a name already present replaces the earlier one.
        _states[state.Name] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimationState? Get(string name) => _states.GetValueOrDefault(name);

    public IEnumerable<string> StateNames => _states.Keys;
}

/// <summary>Plays states of a replaceable controller on its object.</summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimationState? _state;
    private float _time;
    /// <summary>
    /// Index of the next event to fire in the current pass of _state; Play and each loop wrap set
    /// it back to 0.
    /// </summary>
    private int _nextEvent;
    private bool _finished;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // The old state belongs to the old controller, so it is dropped. An active animator
            // plays the new default at once; otherwise Start can still do so, as it looks for a
            // null state.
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

    /// <summary>
    /// A finished state stays in _state, so CurrentStateName and IsInState still report it while
    /// this is false.
    /// </summary>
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
        // Shows the first pose right away instead of leaving the old one until the next Update.
        // Events at time 0 wait for that Update.
        s.Apply(GameObject, 0);
    }

    public void Stop()
    {
        _state = null;
        _finished = true;
    }

    protected internal override void Start()
    {
        // A state played before Start is kept, not replaced by the default.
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
            // One long frame may cover several passes, and each must fire its remaining events.
            // With a duration of 0.5 and _time at 1.15, t is 2.3: two passes complete, leaving t
            // at 0.3 and _time at 0.15.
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
            // Applies exactly 1, since t has usually run past it, so the object rests in its final
            // pose.
            s.Apply(GameObject, 1f);
            FireEvents(s, 1f);
            // An end event may have played another state or called Stop; this state then no longer
            // counts as finished.
            if (_state == s)
            {
                // Set before the handlers run, so that one calling Play can clear it again.
                _finished = true;
                StateFinished?.Invoke(s.Name);
            }

            return;
        }

        // The pose comes before the events, so a state started by an event is not overwritten by
        // this one's pose.
        s.Apply(GameObject, t);
        FireEvents(s, t);
    }

    private void FireEvents(AnimationState s, float t)
    {
        var ev = s.Events;
        while (_nextEvent < ev.Count && ev[_nextEvent].Time <= t)
        {
            // The index moves on before the call, so an action that throws is logged and not
            // repeated, and the events after it still run.
            var e = ev[_nextEvent++];
            try
            {
                e.Action(GameObject);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in animation event of '{s.Name}' on '{Name}': {ex}");
            }

            // After a switch _nextEvent belongs to the new state, so the old list must not be read
            // further.
            if (_state != s || IsDestroyed)
            {
                return;
            }
        }
    }
}

/// <summary>A small particle emitter drawn in its object's space: emission on or off, bursts, particles that
/// move, shrink and fade.</summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = new Particle[64];
    /// <summary>
    /// Live particles fill slots 0 to _count - 1; whatever lies beyond is stale.
    /// </summary>
    private int _count;
    private float _emitAccumulator;

    public bool Emitting { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    public float Lifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 20f;

    public float MaxSpeed { get; set; } = 80f;

    public float Size { get; set; } = 16f;

    public Vector2 Gravity { get; set; }

    /// <summary>Half extents of the area particles start in.</summary>
    public Vector2 Spawn { get; set; }

    public Color Color { get; set; } = Color.White;

    public Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    public int ParticleCount => _count;

    public bool IsAlive => Emitting || _count > 0;

    public void Play() => Emitting = true;

    /// <summary>
    /// Ends emission only: live particles play out, and IsAlive stays true until the last has
    /// expired. Clear removes them at once but leaves Emitting as it is.
    /// </summary>
    public void Stop() => Emitting = false;

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        // Particles that find the array full are dropped, not queued.
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float a = EngineRandom.Range(0f, MathF.PI * 2f);
            float s = EngineRandom.Range(MinSpeed, MaxSpeed);
            _particles[_count++] = new Particle
            {
                Position = new Vector2(EngineRandom.Range(-Spawn.X, Spawn.X), EngineRandom.Range(-Spawn.Y, Spawn.Y)),
                Velocity = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s),
                Age = 0,
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (Emitting)
        {
            // Carries the fraction of a particle between frames. At rate 10 and 0.016 seconds a
            // frame it gains 0.16, so the seventh frame reaches 1.12, emits one and keeps 0.12.
            _emitAccumulator += Rate * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }

        // Packs the survivors to the front in their order. w never passes i, so no unread particle
        // is overwritten; p is a copy of a struct and has to be written back.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }

        _count = w;
    }

    internal void Draw(IRenderBackend backend, float alpha)
    {
        if (_count == 0)
        {
            return;
        }

        var m = Transform.LocalToWorld;
        // Allocated once outside the loop, because stack memory is only released when the method
        // returns.
        Span<UIVertex> v = stackalloc UIVertex[6];
        var uv = new Rect(0, 0, 1, 1);
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            // Falls from 1 at birth towards 0 at the end of life. Size shrinks only to half while
            // alpha fades to nothing: at half life a size of 16 draws as 12, at half alpha.
            float life = 1f - (p.Age / Lifetime);
            float s = Size * (0.5f + (0.5f * life));
            var c = Color;
            c.A *= life * alpha;
            var r = new Rect(p.Position.X - (s * 0.5f), p.Position.Y - (s * 0.5f), s, s);
            // Positions are local and the object's matrix is applied here, so live particles
            // follow the object when it moves.
            Image.Quad(v, 0, r, uv, m, c);
            backend.DrawTriangles(Sprite?.Texture, v);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
