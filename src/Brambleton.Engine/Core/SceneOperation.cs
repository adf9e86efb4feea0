namespace Brambleton.Engine;

/// <summary>A scene load or unload that completes on a later frame.</summary>
public sealed class SceneOperation : IAsyncOperation
{
    internal SceneOperation(string sceneName, bool unload, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Unload = unload;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool Unload { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised when the operation has completed.</summary>
    public event Action<SceneOperation>? Completed;

    internal int DueFrame { get; set; }

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
