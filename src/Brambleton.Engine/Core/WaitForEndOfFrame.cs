namespace Brambleton.Engine;

/// <summary>Yield to resume at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
