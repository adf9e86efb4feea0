namespace Tolmar.Modules.Processes;

/// <summary>A processor gained or lost <paramref name="process"/>; <paramref name="sender"/> is the processor.</summary>
public delegate void ProcessorEvent(object sender, Process process);
