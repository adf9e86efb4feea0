namespace Tolmar.Modules.Processes;

/// <summary>An ordered collection of processes that its owner ticks every frame.</summary>
public interface IProcessor<T> : IEnumerable<T>
    where T : class, IProcessable
{
    event ProcessorEvent? Added;

    event ProcessorEvent? Removed;

    /// <summary>The first process that has started and not ended, or null.</summary>
    T? Current { get; }

    int Count { get; }

    void AddProcess(T process);

    void RemoveProcess(T process);

    bool Contains(T process);

    TProcess[] OfType<TProcess>()
        where TProcess : T;

    TProcess? FirstOrDefault<TProcess>()
        where TProcess : T;

    T? Find(int id);
}
