namespace Brambleton.Engine;

/// <summary>Copies what an object tree looks like: its rectangles, pictures, texts and group alphas, child by
/// child, and which objects are active. No behaviour is copied, so the copy does nothing but show (a drag ghost).</summary>
public static class VisualTree
{
    public static GameObject Copy(GameObject source, GameObject? parent)
    {
        using (GameLoop.DeferAwake())
        {
            return CopyTree(source, parent);
        }
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent)
    {
        var go = new GameObject(source.Name, parent);
        go.Transform.CopyLayoutFrom(source.Transform);
        if (source.GetComponent<CanvasGroup>() is { } group)
        {
            go.AddComponent<CanvasGroup>().CopyFrom(group);
        }

        if (source.GetComponent<Image>() is { } image)
        {
            go.AddComponent<Image>().CopyFrom(image);
        }

        if (source.GetComponent<Text>() is { } text)
        {
            go.AddComponent<Text>().CopyFrom(text);
        }

        var children = source.Transform;
        for (int c = 0; c < children.ChildCount; c++)
        {
            CopyTree(children.GetChild(c).GameObject, go);
        }

        go.SetActive(source.ActiveSelf);
        return go;
    }
}
