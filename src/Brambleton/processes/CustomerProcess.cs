using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>The wait for the next ordinary or video customer.</summary>
public class CustomerProcess : Process
{
    public ProcessType Type;

    public CustomerProcess()
    {
    }

    public enum ProcessType
    {
        Wish = 0,
        Video = 1,
    }
}
