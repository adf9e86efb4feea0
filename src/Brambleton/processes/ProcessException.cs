namespace Tolmar.Modules.Processes;

/// <summary>A process was asked for something its state does not allow.</summary>
public class ProcessException : Exception
{
    public ProcessException(string message)
        : base(message)
    {
    }
}
