using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>An enclosure's one-hour speed-up.</summary>
public class SpeedProcess : Process
{
    public SpeedProcess()
    {
    }
}
