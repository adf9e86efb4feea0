namespace Brambleton.Engine.RaylibBackend;

/// <summary>A captured picture of the window, bottom row first.</summary>
public sealed record Frame(int Width, int Height, Color32[] Pixels);
