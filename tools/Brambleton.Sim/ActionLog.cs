namespace Brambleton.Sim;

/// <summary>The last few things the player did, so a failure says what led up to it.</summary>
public sealed class ActionLog
{
    private readonly string[] _ring;
    private int _next;
    private int _count;

    public ActionLog(int size = 12) => _ring = new string[size];

    /// <summary>Frame of the game when the next entry is written; kept up to date by the simulation.</summary>
    public Func<long>? Frame { get; set; }

    public void Add(string what)
    {
        _ring[_next] = $"f{Frame?.Invoke() ?? 0} {what}";
        _next = (_next + 1) % _ring.Length;
        _count = Math.Min(_count + 1, _ring.Length);
    }

    /// <summary>Oldest first.</summary>
    public List<string> Recent()
    {
        var list = new List<string>(_count);
        for (int i = 0; i < _count; i++)
        {
            list.Add(_ring[(_next - _count + i + _ring.Length) % _ring.Length]);
        }

        return list;
    }
}
