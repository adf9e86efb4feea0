namespace Brambleton.Engine.RaylibBackend;

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public sealed record MonitorArea(int X, int Y, int Width, int Height);
