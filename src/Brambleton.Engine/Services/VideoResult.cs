namespace Brambleton.Engine;

/// <summary>How a rewarded video ended.</summary>
public enum VideoResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
