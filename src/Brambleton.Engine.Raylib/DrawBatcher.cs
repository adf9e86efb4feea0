using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// Collects a frame's quads and draws them with as few draw calls as the picture allows. rlgl draws a run of quads
/// with one texture in one call, and the UI alternates textures at almost every graphic (a slot, its crop, its
/// timer's text, the next slot...). A graphic may be drawn earlier than the walk reached it when it overlaps nothing
/// drawn between (its bounds, within its clip), so each is given the lowest depth above everything it overlaps
/// (the same depth as an overlapped one of its own texture and clip), and the frame is drawn by depth, clip and
/// texture. What overlaps keeps its order, so the frame looks exactly as drawn in order. Allocates nothing per
/// frame once its buffers have grown.
/// </summary>
public sealed class DrawBatcher
{
    private Vertex[] _vertices = new Vertex[4096];
    private int _vertexCount;
    private Command[] _commands = new Command[256];
    private int _commandCount;
    private int[] _order = new int[256];
    private int[] _scratch = new int[256];
    private ClipRect[] _clips = new ClipRect[16];
    private int _clipCount;
    private int _clip;
    private bool _open;

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Graphics (runs of quads) of the last frame, before batching.</summary>
    public int Graphics { get; private set; }

    public void BeginFrame(int x, int y, int width, int height)
    {
        _vertexCount = 0;
        _commandCount = 0;
        _clipCount = 0;
        SetClip(x, y, width, height);
    }

    /// <summary>Later quads are clipped to this window rectangle (y down).</summary>
    public void SetClip(int x, int y, int width, int height)
    {
        if (_clipCount > 0 && _clips[_clip].Equals(x, y, width, height))
        {
            return;
        }

        if (_clipCount == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clip = _clipCount;
        _clips[_clipCount++] = new ClipRect(x, y, width, height);
    }

    /// <summary>Starts a graphic drawn with one texture; its quads follow, four corners each.</summary>
    public void Begin(uint texture)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_commandCount] = new Command
        {
            Texture = texture,
            Clip = _clip,
            First = _vertexCount,
            X0 = float.MaxValue,
            Y0 = float.MaxValue,
            X1 = float.MinValue,
            Y1 = float.MinValue,
        };
        _open = true;
    }

    public void Corner(float x, float y, float u, float v, byte r, byte g, byte b, byte a)
    {
        if (_vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[_vertexCount++] = new Vertex(x, y, u, v, r, g, b, a);
        ref var c = ref _commands[_commandCount];
        c.X0 = MathF.Min(c.X0, x);
        c.Y0 = MathF.Min(c.Y0, y);
        c.X1 = MathF.Max(c.X1, x);
        c.Y1 = MathF.Max(c.Y1, y);
    }

    public void End()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        ref var c = ref _commands[_commandCount];
        c.Count = _vertexCount - c.First;
        if (c.Count == 0)
        {
            return;
        }

        // What it can show is what its clip lets through.
        var clip = _clips[c.Clip];
        c.X0 = MathF.Max(c.X0, clip.X);
        c.Y0 = MathF.Max(c.Y0, clip.Y);
        c.X1 = MathF.Min(c.X1, clip.X + clip.Width);
        c.Y1 = MathF.Min(c.Y1, clip.Y + clip.Height);
        if (c.X0 >= c.X1 || c.Y0 >= c.Y1)
        {
            // Clipped away entirely.
            _vertexCount = c.First;
            return;
        }

        _commandCount++;
    }

    /// <summary>Draws the frame's quads in batches and ends with no clip set.</summary>
    public void Flush()
    {
        Plan();
        Emit();
    }

    /// <summary>Orders the frame's graphics for drawing (see the class); <see cref="Planned"/> tells the order.</summary>
    public void Plan()
    {
        Graphics = _commandCount;
        AssignDepths();
        if (_order.Length < _commandCount)
        {
            _order = new int[_commands.Length];
            _scratch = new int[_commands.Length];
        }

        for (int i = 0; i < _commandCount; i++)
        {
            _order[i] = i;
        }

        MergeSort(0, _commandCount);
    }

    /// <summary>The graphics in the planned order: their place in the order they were drawn, and their texture.</summary>
    public IEnumerable<(int Drawn, uint Texture)> Planned()
    {
        for (int k = 0; k < _commandCount; k++)
        {
            yield return (_order[k], _commands[_order[k]].Texture);
        }
    }

    /// <summary>Each graphic's depth: one above every earlier graphic it overlaps, or the same as one of its own
    /// texture and clip (they are drawn together, in order).</summary>
    private void AssignDepths()
    {
        var commands = _commands;
        for (int i = 0; i < _commandCount; i++)
        {
            ref var c = ref commands[i];
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                ref var e = ref commands[j];
                if (e.X0 < c.X1 && c.X0 < e.X1 && e.Y0 < c.Y1 && c.Y0 < e.Y1)
                {
                    int above = e.Texture == c.Texture && e.Clip == c.Clip ? e.Depth : e.Depth + 1;
                    depth = Math.Max(depth, above);
                }
            }

            c.Depth = depth;
        }
    }

    /// <summary>Sorts <see cref="_order"/>[from..to) by depth, clip and texture, keeping the drawn order among
    /// equals; a merge sort of its own, as the library's sorts box the comparer (an allocation every frame).</summary>
    private void MergeSort(int from, int to)
    {
        if (to - from < 2)
        {
            return;
        }

        int mid = (from + to) / 2;
        MergeSort(from, mid);
        MergeSort(mid, to);
        if (Compare(_order[mid - 1], _order[mid]) <= 0)
        {
            return;
        }

        Array.Copy(_order, from, _scratch, from, to - from);
        int a = from, b = mid, k = from;
        while (a < mid && b < to)
        {
            _order[k++] = Compare(_scratch[b], _scratch[a]) < 0 ? _scratch[b++] : _scratch[a++];
        }

        while (a < mid)
        {
            _order[k++] = _scratch[a++];
        }

        while (b < to)
        {
            _order[k++] = _scratch[b++];
        }
    }

    private int Compare(int a, int b)
    {
        ref var x = ref _commands[a];
        ref var y = ref _commands[b];
        int c = x.Depth.CompareTo(y.Depth);
        if (c == 0)
        {
            c = x.Clip.CompareTo(y.Clip);
        }

        return c != 0 ? c : x.Texture.CompareTo(y.Texture);
    }

    private void Emit()
    {
        int calls = 0;
        int clip = -1;
        uint texture = 0;
        bool inRun = false;
        for (int k = 0; k < _commandCount; k++)
        {
            ref var c = ref _commands[_order[k]];
            if (c.Clip != clip)
            {
                if (inRun)
                {
                    Rlgl.End();
                    inRun = false;
                }

                clip = c.Clip;
                var r = _clips[clip];
                // Flushes what was drawn under the old clip.
                BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                texture = 0;
            }

            if (c.Texture != texture || !inRun)
            {
                if (inRun)
                {
                    Rlgl.End();
                }

                texture = c.Texture;
                calls++;
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                // Begin resets an empty draw's texture when it changes the mode; setting it again is a no-op otherwise.
                Rlgl.SetTexture(texture);
                inRun = true;
            }

            Rlgl.CheckRenderBatchLimit(c.Count);
            for (int v = c.First; v < c.First + c.Count; v++)
            {
                ref var p = ref _vertices[v];
                Rlgl.Color4ub(p.R, p.G, p.B, p.A);
                Rlgl.TexCoord2f(p.U, p.V);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }

        if (inRun)
        {
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
        DrawCalls = calls;
    }

    private readonly record struct Vertex(float X, float Y, float U, float V, byte R, byte G, byte B, byte A);

    private readonly record struct ClipRect(int X, int Y, int Width, int Height)
    {
        public bool Equals(int x, int y, int width, int height) => X == x && Y == y && Width == width && Height == height;
    }

    private struct Command
    {
        public uint Texture;
        public int Clip;
        public int First;
        public int Count;
        public int Depth;
        public float X0;
        public float Y0;
        public float X1;
        public float Y1;
    }
}
