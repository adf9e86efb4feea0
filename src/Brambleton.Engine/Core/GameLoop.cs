/*
 * Carries behaviours from registration to destruction and runs the frame they live in. Register
 * files a new behaviour, and OnBecameActive takes it through Awake and OnEnable, queues its Start
 * and puts it in the update lists; OnBecameInactive undoes the enabling half. Tick then works
 * through these static lists in a fixed order, with destruction near the end so that queued
 * objects stay whole during the frame's passes. Each listed behaviour stores its own slot numbers,
 * which must match the lists whenever an entry is added, blanked or moved. The lists have no
 * locking, so calls belong on one thread.
 */
namespace Brambleton.Engine;

/// <summary>The engine's frame: updates, routines, late updates, end of frame, destruction. One per process.</summary>
public static class GameLoop
{
    /// <summary>
    /// The slot of a behaviour is kept in its _updateIndex, with -1 for not listed, so removal
    /// needs no search.
    /// </summary>
    private static readonly List<Behaviour?> Updaters = new(1024);
    private static readonly List<Behaviour?> LateUpdaters = new(256);
    private static readonly List<Behaviour> PendingStart = new(256);
    /// <summary>
    /// Reused by RunStarts as its working copy, so that a Start may add to PendingStart while the
    /// batch is being walked.
    /// </summary>
    private static readonly List<Behaviour> StartBatch = new(256);
    // Holes (null) where behaviours were destroyed, compacted between frames: removing by search made every destroy
    // cost as much as the scene is large.
    private static readonly List<Behaviour?> AllBehaviours = new(1024);
    private static readonly List<EngineObject> DestroyQueue = new(64);
    private static readonly List<(EngineObject Obj, double Time)> DelayedDestroy = new(16);
    private static readonly List<Behaviour> DeferredAwake = new(256);
    private static readonly List<Action> FrameHooks = new();
    /// <summary>
    /// Number of open DeferAwake scopes; Awake is held back while it is above zero.
    /// </summary>
    private static int _deferDepth;
    [KeptOnReset("instance ids only grow, so an id from before a reset never names an object after it")]
    private static int _nextInstanceId;
    /// <summary>
    /// Blanked slots in Updaters and LateUpdaters together; one count serves both lists, which are
    /// compacted at the same time.
    /// </summary>
    private static int _holes;
    private static int _allHoles;

    /// <summary>Raised once per frame after the late updates; services that poll (videos, downloads) hook in here.</summary>
    public static event Action? AfterUpdate;

    public static int BehaviourCount => AllBehaviours.Count - _allHoles;

    /// <summary>Starts from a clean engine: every scene, object, routine and timer is gone.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Updaters.Clear();
        LateUpdaters.Clear();
        PendingStart.Clear();
        StartBatch.Clear();
        AllBehaviours.Clear();
        DestroyQueue.Clear();
        DelayedDestroy.Clear();
        DeferredAwake.Clear();
        FrameHooks.Clear();
        _deferDepth = 0;
        // The hole counts must fall with the lists they describe: BehaviourCount subtracts
        // _allHoles from the list's length.
        _holes = 0;
        _allHoles = 0;
        AfterUpdate = null;
        Coroutines.Reset();
        Time.Reset();
        RealTime.Reset();
        Screen.Reset();
        Input.Reset();
        EventSystem.Reset();
        Canvas.ResetAll();
        Application.ResetQuit();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public static void Tick(float deltaTime)
    {
        RealTime.BeginFrame();
        Time.Advance(deltaTime);
        SceneManager.ProcessPending();
        // Starts come before the updates, so a behaviour that was enabled before this point gets
        // Start and its first Update in the same frame.
        RunStarts();
        EventSystem.Process();
        RunUpdates();
        Coroutines.Tick();
        RunLateUpdates();
        RewardedVideos.Update();
        Browser.Poll();
        AfterUpdate?.Invoke();
        Canvas.UpdateAll();
        Coroutines.TickEndOfFrame();
        // Delayed destroys that are due join the queue just before it is flushed, so they go in
        // this same frame.
        ProcessDelayedDestroys();
        FlushDestroyQueue();
        Input.EndFrame();
        // Comes after every pass and after the destroys: compaction moves behaviours to new slots,
        // which would upset a running pass, and the destroys above leave new holes.
        CompactIfNeeded();
    }

    /// <summary>Tells every active behaviour that the app went to the background or came back.</summary>
    public static void SendApplicationPause(bool paused)
    {
        if (!paused)
        {
            RealTime.Resume();
        }

        // A copy, as handlers may add or destroy behaviours; lent from the pool, since a full farm's copy is a
        // quarter of a megabyte at every pause and resume.
        int count = AllBehaviours.Count;
        var snapshot = System.Buffers.ArrayPool<Behaviour?>.Shared.Rent(count);
        try
        {
            AllBehaviours.CopyTo(snapshot);
            // The rented array may be longer than asked for, so the loop stops at count and not at
            // the array's length.
            for (int i = 0; i < count; i++)
            {
                var b = snapshot[i];
                // State is read right before each call, so a behaviour that an earlier handler
                // switched off is passed over.
                if (b is not null && b._typeInfo!.HasPause && b.IsActiveAndEnabled && b._awoken)
                {
                    Safe(b, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false));
                }
            }
        }
        finally
        {
            // Cleared on return, or the pooled array would keep destroyed behaviours reachable.
            System.Buffers.ArrayPool<Behaviour?>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>Tells every active behaviour that the app is quitting.</summary>
    public static void SendApplicationQuit()
    {
        var snapshot = AllBehaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (b is not null && b._typeInfo!.HasQuit && b.IsActiveAndEnabled && b._awoken)
            {
                Safe(b, static x => x.OnApplicationQuit());
            }
        }
    }

    /// <summary>Holds back Awake and OnEnable while a scene or a template is being built, so that the builder's
    /// field values are in place when they run.</summary>
    public static IDisposable DeferAwake()
    {
        // Scopes nest: a template built inside a scene build only lowers the depth again, and the
        // outermost Dispose runs the held-back calls.
        _deferDepth++;
        return new DeferScope();
    }

    /// <summary>
    /// Increments first, so the first id given out is 1.
    /// </summary>
    internal static int NextInstanceId() => ++_nextInstanceId;

    internal static void Register(Behaviour b)
    {
        // The type info and the registered flag must be set before OnBecameActive, which ignores
        // unregistered behaviours and reads the type info to choose update lists. On an inactive
        // object nothing more happens here; Awake waits until GameObject.RefreshActive reports the
        // object active.
        b._typeInfo = BehaviourTypeInfo.For(b.GetType());
        b._registered = true;
        b._allIndex = AllBehaviours.Count;
        AllBehaviours.Add(b);
        if (b.GameObject.ActiveInHierarchy)
        {
            if (_deferDepth > 0)
            {
                b._awakeQueued = true;
                DeferredAwake.Add(b);
            }
            else
            {
                OnBecameActive(b);
            }
        }
    }

    /// <summary>
    /// Brings a behaviour as far through Awake, OnEnable and the Start queue as its state allows.
    /// Repeated calls do no harm, since the flags record which steps are done.
    /// </summary>
    internal static void OnBecameActive(Behaviour b)
    {
        if (!b._registered || b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Already waiting in DeferredAwake; EndDefer clears the flag and calls again.
        if (b._awakeQueued)
        {
            return;
        }

        if (!b._awoken)
        {
            if (_deferDepth > 0)
            {
                b._awakeQueued = true;
                DeferredAwake.Add(b);
                return;
            }

            // Set before the call, so that an Awake which switches its own object off and on does
            // not run a second time.
            b._awoken = true;
            Safe(b, static x => x.Awake());
            // Awake may have destroyed or deactivated its own object. OnEnable is then left for a
            // later activation, which skips Awake because _awoken stays set.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // _enabledCalled pairs the calls: one OnEnable, then no other until OnBecameInactive has
        // cleared the flag.
        if (b.Enabled && !b._enabledCalled)
        {
            b._enabledCalled = true;
            Safe(b, static x => x.OnEnable());
            // A flag, not a search of the list: thousands of behaviours wait for their Start on a farm's first frame.
            if (!b._started && !b._pendingStart)
            {
                b._pendingStart = true;
                PendingStart.Add(b);
            }

            AddToUpdateLists(b);
        }
    }

    internal static void OnBecameInactive(Behaviour b)
    {
        // No OnEnable has run since the last OnDisable, so there is nothing to undo. A queued
        // Start is left in PendingStart, where RunStarts drops it if the behaviour is still
        // inactive.
        if (!b._enabledCalled)
        {
            return;
        }

        b._enabledCalled = false;
        RemoveFromUpdateLists(b);
        Coroutines.StopAll(b);
        Safe(b, static x => x.OnDisable());
    }

    internal static void QueueDestroy(EngineObject obj)
    {
        // The flag keeps an object from being queued twice when several callers destroy it in one
        // frame.
        if (obj.IsPendingDestroy)
        {
            return;
        }

        obj.IsPendingDestroy = true;
        DestroyQueue.Add(obj);
    }

    /// <summary>
    /// The due time is in game time, so the wait follows Time.GameTime and not the wall clock. A
    /// delay of zero is due at the next ProcessDelayedDestroys.
    /// </summary>
    internal static void DestroyLater(EngineObject obj, float delay) => DelayedDestroy.Add((obj, Time.GameTime + delay));

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.DetachForDestroy();
                break;
            // Must stand before the Component case, which would also match it. A rectangle cannot
            // be destroyed alone, because its GameObject relies on having one; the request is
            // ignored.
            case RectTransform:
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// Works from the leaves up: children first, then this object's components from last to first.
    /// Each behaviour gets OnDisable before OnDestroy, and the destroyed flags are set only after
    /// those calls, so the handlers still see their own object as alive.
    /// </summary>
    private static void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(t.GetChild(i).GameObject);
        }

        for (int i = go._components.Count - 1; i >= 0; i--)
        {
            var c = go._components[i];
            if (c is Behaviour b)
            {
                OnBecameInactive(b);
                FinishBehaviour(b);
            }

            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            OnBecameInactive(b);
            FinishBehaviour(b);
        }

        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Final step for a behaviour, after OnBecameInactive. It repeats the list removal and the
    /// stopping of routines because that method returns early for a behaviour that was not enabled,
    /// and because OnDisable may have started a routine.
    /// </summary>
    private static void FinishBehaviour(Behaviour b)
    {
        RemoveFromUpdateLists(b);
        Coroutines.StopAll(b);
        if (b._pendingStart)
        {
            b._pendingStart = false;
            PendingStart.Remove(b);
        }

        // A behaviour whose Awake never ran, such as one on an object that was never active, gets
        // no OnDestroy either.
        if (b._awoken)
        {
            Safe(b, static x => x.OnDestroy());
        }

        b._registered = false;
        if (b._allIndex >= 0)
        {
            AllBehaviours[b._allIndex] = null;
            b._allIndex = -1;
            _allHoles++;
        }
    }

    private static void EndDefer()
    {
        _deferDepth--;
        if (_deferDepth > 0)
        {
            return;
        }

        // Awake and OnEnable in creation order, once the whole tree exists.
        while (DeferredAwake.Count > 0)
        {
            var batch = DeferredAwake.ToArray();
            DeferredAwake.Clear();
            foreach (var b in batch)
            {
                // Cleared first, as OnBecameActive turns back while it is set. A behaviour
                // destroyed while it waited is no longer registered and is ignored there.
                b._awakeQueued = false;
                OnBecameActive(b);
            }
        }
    }

    private static void RunStarts()
    {
        if (PendingStart.Count == 0)
        {
            return;
        }

        StartBatch.Clear();
        StartBatch.AddRange(PendingStart);
        PendingStart.Clear();
        // All flags are cleared before the first Start runs, so a behaviour in the batch can be
        // queued anew if it is disabled and enabled meanwhile.
        foreach (var b in StartBatch)
        {
            b._pendingStart = false;
        }

        foreach (var b in StartBatch)
        {
            // A behaviour can be in this batch and be queued again by an earlier Start that
            // toggles it. It starts here, and the second entry is skipped next frame because
            // _started is set.
            if (b._started || b.IsDestroyed)
            {
                continue;
            }

            // Dropped, not kept: the next OnEnable queues it again, since neither _started nor
            // _pendingStart is set.
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is logged and not tried again.
            b._started = true;
            Safe(b, static x => x.Start());
        }

        StartBatch.Clear();
    }

    private static void RunUpdates()
    {
        // The count is fixed before the pass, so behaviours added by an Update wait for the next
        // frame. Removal only blanks a slot, so the indices below count stay valid.
        int count = Updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = Updaters[i];
            // A null is a hole. A behaviour joins the list at OnEnable, which may be before its
            // Start, and must not update until then.
            if (b is null || !b._started)
            {
                continue;
            }

            try
            {
                b.Update();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {b.GetType().Name}.Update on '{b.Name}': {ex}");
            }
        }
    }

    private static void RunLateUpdates()
    {
        // Counted after the updates have run, so a started behaviour that was re-enabled during
        // them still gets its LateUpdate in this frame.
        int count = LateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = LateUpdaters[i];
            if (b is null || !b._started)
            {
                continue;
            }

            try
            {
                b.LateUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {b.GetType().Name}.LateUpdate on '{b.Name}': {ex}");
            }
        }
    }

    private static void AddToUpdateLists(Behaviour b)
    {
        // A negative index means not listed; the test prevents a second entry, which would run
        // Update twice a frame.
        if (b._typeInfo!.HasUpdate && b._updateIndex < 0)
        {
            b._updateIndex = Updaters.Count;
            Updaters.Add(b);
        }

        if (b._typeInfo.HasLateUpdate && b._lateUpdateIndex < 0)
        {
            b._lateUpdateIndex = LateUpdaters.Count;
            LateUpdaters.Add(b);
        }
    }

    private static void RemoveFromUpdateLists(Behaviour b)
    {
        // Leave a hole so that a running update pass keeps its indices; holes are compacted between frames.
        if (b._updateIndex >= 0)
        {
            Updaters[b._updateIndex] = null;
            b._updateIndex = -1;
            _holes++;
        }

        if (b._lateUpdateIndex >= 0)
        {
            LateUpdaters[b._lateUpdateIndex] = null;
            b._lateUpdateIndex = -1;
            _holes++;
        }
    }

    private static void CompactIfNeeded()
    {
        if (_holes > 0)
        {
            Compact(Updaters, static (b, i) => b._updateIndex = i);
            Compact(LateUpdaters, static (b, i) => b._lateUpdateIndex = i);
            _holes = 0;
        }

        // Only once they are many: the list is walked only at pause and quit, holes and all.
        if (_allHoles > 256 && _allHoles > AllBehaviours.Count / 4)
        {
            Compact(AllBehaviours, static (b, i) => b._allIndex = i);
            _allHoles = 0;
        }
    }

    /// <summary>
    /// Slides the live entries down in place and keeps their order, so behaviours go on updating in
    /// the same sequence. For A, null, B: B moves to slot 1, is told its new index, and the last
    /// slot is cut off.
    /// </summary>
    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setIndex)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is not null)
            {
                list[w] = b;
                setIndex(b, w);
                w++;
            }
        }

        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }

    private static void ProcessDelayedDestroys()
    {
        if (DelayedDestroy.Count == 0)
        {
            return;
        }

        // Backwards, so that RemoveAt shifts only entries already looked at.
        for (int i = DelayedDestroy.Count - 1; i >= 0; i--)
        {
            if (Time.GameTime >= DelayedDestroy[i].Time)
            {
                QueueDestroy(DelayedDestroy[i].Obj);
                DelayedDestroy.RemoveAt(i);
            }
        }
    }

    private static void FlushDestroyQueue()
    {
        // Loops because OnDisable or OnDestroy may queue further objects; those go in the same
        // frame.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var obj in batch)
            {
                obj.IsPendingDestroy = false;
                DestroyNow(obj);
            }
        }
    }

    /// <summary>A lifecycle call that cannot break the loop. Called as <c>Safe(b, static x => x.OnEnable())</c>: a
    /// static lambda is made once, where <c>b.OnEnable</c> would make a new delegate at every activation.</summary>
    private static void Safe(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name} on '{b.Name}': {ex}");
        }
    }

    private static void Safe(Behaviour b, Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name} on '{b.Name}': {ex}");
        }
    }

    private sealed class DeferScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose would lower the depth twice and could end an outer scope while its
            // tree is still being built.
            if (_done)
            {
                return;
            }

            _done = true;
            EndDefer();
        }
    }
}
