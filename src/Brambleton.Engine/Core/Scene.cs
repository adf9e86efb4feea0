/*
 * Keeps a scene's root objects in order, handed out live through RootObjects or as a copy through
 * GetRootGameObjects. Adding or removing a root leaves the object's own Scene property alone.
 */
namespace Brambleton.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        // The index counts after the removal: in A, B, C, moving A to 2 gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        Canvas.TreeVersion++;
    }

    public override string ToString() => $"Scene({Name})";
}
