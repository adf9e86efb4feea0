namespace Tolmar.Modules.Processes;

/// <summary>A process reports a change of its state.</summary>
public delegate void ProcessEvent(Process p);
