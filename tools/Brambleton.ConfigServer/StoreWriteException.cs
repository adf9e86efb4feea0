namespace Brambleton.ConfigServer;

/// <summary>A change the store could not make, with a sentence the console shows as it is; nothing was changed.</summary>
public sealed class StoreWriteException : Exception
{
    public StoreWriteException()
    {
    }

    public StoreWriteException(string message)
        : base(message)
    {
    }

    public StoreWriteException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The HTTP status the console answers with: 409 for a refused change, 503 when the database cannot be
    /// written just now.</summary>
    public int Status { get; init; } = 409;

    /// <summary>The game's words for each thing wrong, when the game's rules refused the change.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];
}
