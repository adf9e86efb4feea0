namespace Tolmar.Modules.Processes;

/// <summary>A process was shortened by <paramref name="time"/> seconds.</summary>
public delegate void ProcessTimeEvent(Process p, float time);
