using System.Collections;

namespace Tolmar.Modules.Processes;

/// <summary>
/// The processes of one owner, in insertion order. The owner calls <see cref="Update"/> every frame.
/// </summary>
public class Processor : IProcessor<Process>
{
    private readonly List<Process> processes;

    public Processor()
    {
        processes = new List<Process>();
    }

    public event ProcessorEvent? Added;

    public event ProcessorEvent? Removed;

    public int Count => processes.Count;

    /// <summary>The list itself; owners read it to see whether a timer is in progress.</summary>
    public List<Process> Processes => processes;

    public Process? Current
    {
        get
        {
            for (int i = 0; i < processes.Count; i++)
            {
                if (processes[i].IsOpenEnd)
                {
                    return processes[i];
                }
            }

            return null;
        }
    }

    public void AddProcess(Process process)
    {
        if (process is null || processes.Contains(process))
        {
            return;
        }

        processes.Add(process);
        Added?.Invoke(this, process);
    }

    public void RemoveProcess(Process process)
    {
        if (process is null || !processes.Remove(process))
        {
            return;
        }

        Removed?.Invoke(this, process);
    }

    public bool Contains(Process process) => process is not null && processes.Contains(process);

    public Process? Find(int id)
    {
        for (int i = 0; i < processes.Count; i++)
        {
            if (processes[i].Identifier == id)
            {
                return processes[i];
            }
        }

        return null;
    }

    public TProcess[] OfType<TProcess>()
        where TProcess : Process
    {
        int count = 0;
        for (int i = 0; i < processes.Count; i++)
        {
            if (processes[i] is TProcess)
            {
                count++;
            }
        }

        var result = new TProcess[count];
        int next = 0;
        for (int i = 0; i < processes.Count; i++)
        {
            if (processes[i] is TProcess match)
            {
                result[next++] = match;
            }
        }

        return result;
    }

    public TProcess? FirstOrDefault<TProcess>()
        where TProcess : Process
    {
        for (int i = 0; i < processes.Count; i++)
        {
            if (processes[i] is TProcess match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Ticks every process once. The count is read again before each step, so an end handler that removes its
    /// own process shifts the next one onto the current index and that one waits for the next frame.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < processes.Count; i++)
        {
            processes[i].Tick();
        }
    }

    /// <summary>Walks the list in order without allocating.</summary>
    public List<Process>.Enumerator GetEnumerator() => processes.GetEnumerator();

    IEnumerator<Process> IEnumerable<Process>.GetEnumerator() => processes.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => processes.GetEnumerator();
}
