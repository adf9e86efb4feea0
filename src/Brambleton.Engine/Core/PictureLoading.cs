namespace Brambleton.Engine;

/// <summary>How many shipped pictures the drawing backend is still reading in the background. A picture is read
/// when it is first drawn and shows from the frame it is ready; a loading screen waits for none to be left, so the
/// scene under it shows whole.</summary>
public static class PictureLoading
{
    /// <summary>Installed by a backend that reads pictures in the background; none pending without one.</summary>
    public static Func<int>? PendingCount { get; set; }

    public static int Pending => PendingCount?.Invoke() ?? 0;

    /// <summary>Installed by a backend that reads pictures in the background: starts reading one that is not drawn
    /// yet but will be.</summary>
    public static Action<Texture2D>? PrepareHook { get; set; }

    /// <summary>Reads a picture ahead of its first draw (a blink a few seconds in), so that draw finds it ready
    /// instead of making its GPU copy then; with no backend that reads in the background, nothing.</summary>
    public static void Prepare(Sprite? picture)
    {
        if (picture is not null)
        {
            PrepareHook?.Invoke(picture.Texture);
        }
    }

    internal static void Reset()
    {
        PendingCount = null;
        PrepareHook = null;
    }
}
