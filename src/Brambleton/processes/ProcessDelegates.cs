namespace Tolmar.Modules.Processes;

/// <summary>A process reports a change of its state.</summary>
public delegate void ProcessEvent(Process p);

/// <summary>A process was shortened by <paramref name="time"/> seconds.</summary>
public delegate void ProcessTimeEvent(Process p, float time);

/// <summary>A processor gained or lost <paramref name="process"/>; <paramref name="sender"/> is the processor.</summary>
public delegate void ProcessorEvent(object sender, Process process);
