using System.Collections.Concurrent;

namespace Brambleton.ConfigServer;

/// <summary>The paths the server answered, token masked, for the operator's log and for tests.</summary>
public sealed class RequestJournal
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public void Add(string line) => _lines.Enqueue(line);

    public int Count(string fragment) => _lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
