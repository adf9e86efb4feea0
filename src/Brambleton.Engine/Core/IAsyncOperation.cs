namespace Brambleton.Engine;

/// <summary>Something that finishes on a later frame (scene loads, downloads).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
