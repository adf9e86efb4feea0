using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>The timer that leads to the random-products gift.</summary>
public class RewardProcess : Process
{
    public RewardProcess()
    {
    }
}
