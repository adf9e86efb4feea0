/*
 * Times the engine without a window on a scene that Setup builds once and both benchmarks share: a
 * canvas, 50 panels and 99 images in each. Frame advances the game loop and raycasts into a list
 * it reuses, while RenderWalk only sends the tree to the null backend. Wobble and RoutineHost sit
 * on some of the items so that a tick has transforms to change and coroutines to resume.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brambleton.Engine;

namespace Brambleton.Bench;

/// <summary>One headless engine frame over 5,000 UI objects: updates, routines and a raycast.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private readonly List<RaycastResult> _hits = new(64);
    private readonly NullRenderBackend _render = new();

    [GlobalSetup]
    public void Setup()
    {
        HeadlessRunner.ResetEngine();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        int made = 1;
        for (int p = 0; p < 50; p++)
        {
            var panel = new GameObject("Panel" + p, canvas);
            panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 1200), new Vector2(0, 0));
            panel.AddComponent<Image>().RaycastTarget = false;
            made++;
            for (int i = 0; i < 99; i++)
            {
                var go = new GameObject("Item" + i, panel);
                // Ten columns 60 apart, the row from the integer division: item 37 lands at (120,
                // -120).
                go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2((i % 10 * 60) - 300, (i / 10 * 60) - 300));
                go.AddComponent<Image>();
                if (i % 10 == 0)
                {
                    go.AddComponent<Wobble>();
                }

                // True for items 0 and 50, so 100 coroutines run in the whole scene; both items
                // carry a Wobble as well.
                if (i % 50 == 0)
                {
                    var b = go.AddComponent<RoutineHost>();
                    b.StartCoroutine(b.Loop());
                }

                made++;
            }
        }

        // 50 panels of 1 + 99 objects make exactly 5,000, the canvas not counted, so shortening
        // either loop makes Setup throw.
        if (made < 5000)
        {
            throw new InvalidOperationException("scene too small");
        }

        for (int i = 0; i < 10; i++)
        {
            GameLoop.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public int Frame()
    {
        GameLoop.Tick(1f / 60f);
        EventSystem.RaycastAll(new Vector2(360, 640), _hits);
        return _hits.Count;
    }

    [Benchmark]
    public int RenderWalk()
    {
        UIRenderer.Render(_render);
        return UIRenderer.LastDrawCount;
    }

    private sealed class Wobble : Behaviour
    {
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(_t) * 5f);
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        public int Count;

        public IEnumerator Loop()
        {
            // Never ends, so the number of live coroutines stays the same however many frames are
            // timed.
            while (true)
            {
                Count++;
                yield return null;
            }
        }
    }
}
