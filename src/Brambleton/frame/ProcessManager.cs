using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>Re-anchors the process clock when the app comes back.</summary>
public class ProcessManager : SceneSingleton<ProcessManager>
{
    public void UpdateAllProcesses() => ModuleManager.GetModule<IProcessModule>()?.SetTime(Clock.UtcNow);
}
