using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.UI;

/// <summary>A clean engine with a 720 x 1280 screen and one canvas at scale 1, so canvas units are pixels with
/// the canvas centre at (360, 640). The pointer is driven frame by frame as a mouse would.</summary>
public abstract class UiTestBase : IDisposable
{
    protected static readonly Vector2 Centre = new(360, 640);

    protected UiTestBase()
    {
        Clean();
        Runner = new HeadlessRunner();
        CanvasObject = new GameObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
    }

    protected HeadlessRunner Runner { get; }

    protected GameObject CanvasObject { get; }

    protected List<string> Sounds { get; } = new();

    public virtual void Dispose()
    {
        Clean();
        GC.SuppressFinalize(this);
    }

    /// <summary>Records the clips the widgets ask to play.</summary>
    protected void RecordSounds() => UiHooks.PlaySound = Sounds.Add;

    protected void Press(Vector2 at)
    {
        Input.SetPointer(at, false);
        Runner.Frame();
        Input.SetPointer(at, true);
        Runner.Frame();
    }

    /// <summary>Moves the held pointer in equal steps, one per frame.</summary>
    protected void MoveTo(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / frames), true);
            Runner.Frame();
        }
    }

    protected void Hold(Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.SetPointer(at, true);
            Runner.Frame();
        }
    }

    protected void Release(Vector2 at)
    {
        Input.SetPointer(at, false);
        Runner.Frame();
    }

    /// <summary>Press, move, rest a few frames and release: a drag that leaves no speed behind.</summary>
    protected void DragAndRest(Vector2 from, Vector2 to, int frames = 8)
    {
        Press(from);
        MoveTo(from, to, frames);
        Hold(to, 3);
        Release(to);
    }

    protected static GameObject Box(string name, GameObject parent, Vector2 size, Vector2 offset, Color color, bool raycast = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(new Vector2(0.5f, 0.5f), size, offset);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return go;
    }

    private static void Clean()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        UiHooks.ResetInterfaceStatics();
        DialogManager.ResetInstance();
        ModuleManager.Reset();
    }
}
