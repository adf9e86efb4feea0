using Tolmar.Modules.Core;

namespace Tolmar.Modules.Processes;

/// <summary>The registered owner of the process clock.</summary>
public interface IProcessModule : IModule
{
    List<IProcessable> Processes { get; set; }

    void AddProcess(IProcessable process);

    void RemoveProcess(IProcessable process);

    void UpdateProcesses();

    /// <summary>Anchors the process clock to <paramref name="time"/> at the current game time.</summary>
    void SetTime(DateTime time);
}
