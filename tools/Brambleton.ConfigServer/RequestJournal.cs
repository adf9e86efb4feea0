using System.Collections.Concurrent;

namespace Brambleton.ConfigServer;

/// <summary>The last paths the server answered, token masked, for the operator's log and for tests. Bounded, so a
/// server under load for days keeps the same memory.</summary>
public sealed class RequestJournal
{
    public const int Capacity = 10_000;

    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public void Add(string line)
    {
        _lines.Enqueue(line);
        while (_lines.Count > Capacity && _lines.TryDequeue(out _))
        {
        }
    }

    public int Count(string fragment) => _lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
