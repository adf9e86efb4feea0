/*
 * Runs routines as stacks of enumerators, all kept in the shared Running list. Start runs a
 * routine to its first wait, Tick resumes those whose wait is over, and TickEndOfFrame resumes
 * those waiting for the end of the frame. All three go through Step, which advances the top
 * enumerator and records what it waits for. Stopping only marks a routine; Compact drops it from
 * the list at the end of a pass.
 */
using System.Collections;

namespace Brambleton.Engine;

/// <summary>The routine scheduler. Routines resume after the frame's updates; end-of-frame waits resume last.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new(256);
    /// <summary>
    /// Scratch list for TickEndOfFrame, empty between passes.
    /// </summary>
    private static readonly List<Coroutine> EndOfFrame = new(16);

    public static int Count => Running.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { Owner = owner, IsRunning = true };
        c.Stack.Push(routine);
        if (!owner.IsActiveAndEnabled)
        {
            // A routine cannot start on an inactive behaviour.
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            c.IsRunning = false;
            return c;
        }

        // Added before the first step, so a StopAll called from the routine's own first stretch
        // finds it.
        Running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>
    /// Leaves the routine in Running, since a pass may be walking that list by index.
    /// </summary>
    public static void Stop(Coroutine c)
    {
        c.IsRunning = false;
        c.Stack.Clear();
        c.Waiting = null;
    }

    public static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].Owner == owner)
            {
                Stop(Running[i]);
            }
        }
    }

    public static void Reset()
    {
        Running.Clear();
        EndOfFrame.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    public static void Tick()
    {
        // The count is taken once, so routines added during the pass lie beyond it. Indexes stay
        // valid because Compact waits until the loop is over.
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Running[i];
            // An end-of-frame wait leaves Waiting null, which Ready would take as ready, so it is
            // skipped here.
            if (!c.IsRunning || c.WaitsEndOfFrame)
            {
                continue;
            }

            // An inactive owner ends the routine for good; enabling the owner again does not
            // resume it.
            if (c.Owner is null || !c.Owner.IsActiveAndEnabled)
            {
                Stop(c);
                continue;
            }

            if (Ready(c))
            {
                Step(c);
            }
        }

        Compact();
    }

    public static void TickEndOfFrame()
    {
        // Collecting first means a routine that yields another end-of-frame wait while being
        // resumed is held until the next call.
        EndOfFrame.Clear();
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].IsRunning && Running[i].WaitsEndOfFrame)
            {
                EndOfFrame.Add(Running[i]);
            }
        }

        for (int i = 0; i < EndOfFrame.Count; i++)
        {
            var c = EndOfFrame[i];
            c.WaitsEndOfFrame = false;
            if (c.Owner is null || !c.Owner.IsActiveAndEnabled)
            {
                Stop(c);
                continue;
            }

            Step(c);
        }

        EndOfFrame.Clear();
        Compact();
    }

    private static bool Ready(Coroutine c)
    {
        switch (c.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time.GameTime >= c.WaitUntilTime;
            case WaitForSecondsRealtime:
                return Time.RealtimeSinceStartup >= c.WaitUntilTime;
            case WaitUntil wu:
                return wu.Condition();
            case WaitWhile ww:
                return !ww.Condition();
            // A routine that was stopped or failed counts as ended too, so its waiter goes on.
            case Coroutine other:
                return !other.IsRunning;
            case IAsyncOperation op:
                return op.IsDone;
            // An unrecognised yielded object acts like null: the routine resumes on the next Tick.
            default:
                return true;
        }
    }

    private static void Step(Coroutine c)
    {
        c.Waiting = null;
        while (c.IsRunning && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in routine of {c.Owner?.GetType().Name} '{c.Owner?.Name}': {ex}");
                // An exception in a nested enumerator ends the whole routine, as Stop clears the
                // outer ones too.
                Stop(c);
                return;
            }

            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (!c.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // The outer enumerator carries on within the same step, so a finished nested one
                // costs no extra frame.
                c.Stack.Pop();
                continue;
            }

            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    // The deadline is fixed at the yield: 0.5 seconds yielded at game time 10 is
                    // over on the first Tick at 10.5 or later.
                    c.WaitUntilTime = Time.GameTime + ws.Seconds;
                    c.Waiting = ws;
                    return;
                case WaitForSecondsRealtime wr:
                    c.WaitUntilTime = Time.RealtimeSinceStartup + wr.Seconds;
                    c.Waiting = wr;
                    return;
                case WaitForEndOfFrame:
                    c.WaitsEndOfFrame = true;
                    return;
                case WaitUntil wu:
                    // A condition that already holds does not wait at all, whereas WaitWhile falls
                    // to the default case and waits at least until the next Tick.
                    if (wu.Condition())
                    {
                        continue;
                    }

                    c.Waiting = wu;
                    return;
                default:
                    c.Waiting = y;
                    return;
            }
        }

        c.IsRunning = false;
    }

    /// <summary>
    /// Moves running routines forward in order, then cuts the tail: with the second of three
    /// stopped, the third moves to index 1, w ends at 2 and one entry is removed.
    /// </summary>
    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Running.Count; r++)
        {
            if (Running[r].IsRunning)
            {
                Running[w++] = Running[r];
            }
        }

        if (w < Running.Count)
        {
            Running.RemoveRange(w, Running.Count - w);
        }
    }
}
