using System.Numerics;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

/// <summary>Every engine test starts from a clean engine with a 720 x 1280 screen.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        Runner = new HeadlessRunner();
    }

    protected HeadlessRunner Runner { get; }

    public virtual void Dispose()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        GC.SuppressFinalize(this);
    }

    protected static GameObject NewCanvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>An image of a size at a canvas offset from the parent's centre.</summary>
    protected static Image NewImage(string name, GameObject parent, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(new Vector2(0.5f, 0.5f), size, offset);
        return go.AddComponent<Image>();
    }
}

/// <summary>Writes each lifecycle call into a shared journal.</summary>
public sealed class Journal : Behaviour
{
    public static readonly List<string> Calls = new();

    public string Tag2 = "";

    protected override void Awake() => Calls.Add($"{Tag2}.Awake");

    protected override void OnEnable() => Calls.Add($"{Tag2}.OnEnable");

    protected override void Start() => Calls.Add($"{Tag2}.Start");

    protected override void Update() => Calls.Add($"{Tag2}.Update");

    protected override void OnDisable() => Calls.Add($"{Tag2}.OnDisable");

    protected override void OnDestroy() => Calls.Add($"{Tag2}.OnDestroy");
}
