using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>The super customer's spawning or serving timer.</summary>
public class SuperCustomerProcess : Process
{
    public SuperCustomerProcess()
    {
    }
}
