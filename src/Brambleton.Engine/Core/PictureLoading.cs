namespace Brambleton.Engine;

/// <summary>How many shipped pictures the drawing backend is still reading in the background. A picture is read
/// when it is first drawn and shows from the frame it is ready; a loading screen waits for none to be left, so the
/// scene under it shows whole.</summary>
public static class PictureLoading
{
    /// <summary>Installed by a backend that reads pictures in the background; none pending without one.</summary>
    public static Func<int>? PendingCount { get; set; }

    public static int Pending => PendingCount?.Invoke() ?? 0;
}
