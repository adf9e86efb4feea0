/*
 * Checks when the engine calls a component's lifecycle methods and when it resumes coroutines.
 * Journal components add their tag and the name of the callback to the static list Journal.Calls,
 * and the tests compare that list after stepping frames with Runner. Because the list is shared,
 * it is cleared before each lifecycle test and between the phases of a test. The coroutine tests
 * write to a list of their own instead, and use Host components to run the routines.
 */
using System.Collections;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static list before every one
    /// of them.
    /// </summary>
    public LifecycleTests() => Journal.Calls.Clear();

    [Fact]
    public void AwakeAndEnableAtCreation_StartBeforeFirstUpdate_DestroyAtEndOfFrame()
    {
        var go = new GameObject("A");
        var j = go.AddComponent<Journal>();
        // Set after AddComponent has returned. The entries without a tag below thus prove that
        // Awake and OnEnable already ran inside AddComponent.
        j.Tag2 = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Journal.Calls);
        Journal.Calls.Clear();

        Runner.Frame();
        Runner.Frame();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.Update" }, Journal.Calls);
        Journal.Calls.Clear();

        // Destroy only marks the object. It still gets its Update in the next frame, and OnDisable
        // and OnDestroy follow at the end of that frame.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.Empty(Journal.Calls);
        Runner.Frame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Journal.Calls);
    }

    [Fact]
    public void TemplateAndSceneBuildsRunAwakeAfterFieldsAreSet()
    {
        // Inside a template or scene build Awake is held back until the builder returns, so the
        // tag set there already shows in "t.Awake". The scene registered below relies on the same
        // rule.
        var template = new Template<Journal>("T", () =>
        {
            var go = new GameObject("T");
            go.AddComponent<Journal>().Tag2 = "t";
            return go;
        });
        template.Instantiate();
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Journal.Calls);

        Journal.Calls.Clear();
        SceneManager.Register("S", _ =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Journal>().Tag2 = "r";
            new GameObject("Child", root).AddComponent<Journal>().Tag2 = "c";
        });
        SceneManager.LoadScene("S");
        // Loading in place first took the loose template copy away.
        Assert.Equal(new[] { "t.OnDisable", "t.OnDestroy", "r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable" }, Journal.Calls);
    }

    [Fact]
    public void InactiveObjectWaitsForActivation_AndDisableEnableFollowsTheHierarchy()
    {
        var parent = new GameObject("P");
        // Switched off before the child exists, so the child's component has no chance to wake
        // when it is added.
        parent.SetActive(false);
        var child = new GameObject("C", parent);
        child.AddComponent<Journal>().Tag2 = "c";
        Runner.Frame();
        Assert.Empty(Journal.Calls);
        Assert.False(child.ActiveInHierarchy);

        // The first activation makes up for the held-back Awake. Switching the parent off and on
        // again later brings only OnDisable and OnEnable, since Awake and Start run once.
        parent.SetActive(true);
        Runner.Frame();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update" }, Journal.Calls);

        Journal.Calls.Clear();
        parent.SetActive(false);
        Runner.Frame();
        parent.SetActive(true);
        Runner.Frame();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, Journal.Calls);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = new GameObject("S").AddComponent<Spawner>();
        Runner.Frame();
        Assert.NotNull(spawner.Spawned);
        // The new object was created while this frame's updates were running, so its own Start and
        // Update wait for the next frame.
        Assert.DoesNotContain("x.Update", Journal.Calls);
        Runner.Frame();
        Assert.Contains("x.Start", Journal.Calls);
        Assert.Contains("x.Update", Journal.Calls);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        var errors = new List<string>();
        Log.MessageLogged += (s, m) =>
        {
            if (s == LogSeverity.Error)
            {
                errors.Add(m);
            }
        };
        // Without a catch around each component, this exception would end the frame's updates and
        // could cost the other component its turn.
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Journal>().Tag2 = "g";
        Runner.Frame();
        Assert.Contains("g.Update", Journal.Calls);
        Assert.Single(errors);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Spawned;

        protected override void Update()
        {
            // Spawns only once; without this check every frame would add another object.
            if (Spawned is null)
            {
                Spawned = new GameObject("X");
                Spawned.AddComponent<Journal>().Tag2 = "x";
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class RoutineTests : EngineTestBase
{
    private readonly List<string> _log = new();

    [Fact]
    public void FramesSecondsEndOfFrameAndNestedRoutinesResumeInOrder()
    {
        var host = new GameObject("H").AddComponent<Host>();
        host.StartCoroutine(Main());
        // StartCoroutine runs the routine up to its first yield at once, before any frame has
        // passed.
        Assert.Equal(new[] { "start" }, _log);

        Runner.Frame();
        // One frame covers two steps: the routine resumes after its null yield, then waits for the
        // end of that same frame and resumes again.
        Assert.Equal(new[] { "start", "after-null", "end-of-frame" }, _log);

        // The wait is 0.5 s. 0.45 s falls short of it and 0.55 s in total goes past it, with
        // enough room that the length of a frame does not decide the result.
        Runner.RunSeconds(0.45f);
        Assert.DoesNotContain("after-seconds", _log);
        Runner.RunSeconds(0.1f);
        Assert.Contains("after-seconds", _log);
        Assert.Equal("nested-2", _log[^2]);
        Assert.Equal("done", _log[^1]);
    }

    [Fact]
    public void RoutinesStopWithTheirObject()
    {
        var host = new GameObject("H").AddComponent<Host>();
        var c = host.StartCoroutine(Counter());
        Runner.Frames(3);
        int seen = _log.Count;
        // Switching the object off ends the routine for good, rather than pausing it. Destroying
        // the object, below, does the same.
        host.GameObject.SetActive(false);
        Runner.Frames(3);
        Assert.Equal(seen, _log.Count);
        Assert.False(c.IsRunning);

        var host2 = new GameObject("H2").AddComponent<Host>();
        var c2 = host2.StartCoroutine(Counter());
        EngineObject.Destroy(host2.GameObject);
        Runner.Frames(2);
        Assert.False(c2.IsRunning);
    }

    [Fact]
    public void WaitUntilAndWaitingForAnotherRoutine()
    {
        bool flag = false;
        var host = new GameObject("H").AddComponent<Host>();
        // The lambda captures the variable itself, so setting flag later is seen by the waiting
        // routine.
        var inner = host.StartCoroutine(WaitFlag(() => flag));
        host.StartCoroutine(WaitFor(inner));
        Runner.Frames(5);
        Assert.Empty(_log);
        flag = true;
        Runner.Frames(2);
        // The second routine waits on the handle of the first, so its entry can only come after
        // "flag".
        Assert.Equal(new[] { "flag", "inner-done" }, _log);
    }

    private IEnumerator Main()
    {
        _log.Add("start");
        yield return null;
        _log.Add("after-null");
        yield return WaitForEndOfFrame.Instance;
        _log.Add("end-of-frame");
        yield return new WaitForSeconds(0.5f);
        _log.Add("after-seconds");
        // Yielding an enumerator runs it as a nested routine, and this one goes on only when that
        // has ended.
        yield return Nested();
        _log.Add("done");
    }

    private IEnumerator Nested()
    {
        _log.Add("nested-1");
        yield return null;
        _log.Add("nested-2");
    }

    /// <summary>
    /// Has no end of its own, so it can only stop together with its host.
    /// </summary>
    private IEnumerator Counter()
    {
        while (true)
        {
            _log.Add("tick");
            yield return null;
        }
    }

    private IEnumerator WaitFlag(Func<bool> f)
    {
        yield return new WaitUntil(f);
        _log.Add("flag");
    }

    private IEnumerator WaitFor(Coroutine c)
    {
        yield return c;
        _log.Add("inner-done");
    }

    private sealed class Host : Behaviour
    {
    }
}
