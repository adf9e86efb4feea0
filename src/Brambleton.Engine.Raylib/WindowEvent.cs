namespace Brambleton.Engine.RaylibBackend;

/// <summary>What the window reported since the last frame.</summary>
public enum WindowEvent
{
    None = 0,

    /// <summary>Minimised or lost focus: the app went to the background.</summary>
    Paused,

    /// <summary>Restored or focused again.</summary>
    Resumed,
}
