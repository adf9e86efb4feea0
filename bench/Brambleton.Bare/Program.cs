using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare Raylib-cs program: a 540 x 960 window, the loading backdrop and the game font loaded as the game loads
// them (no mipmaps), one texture and one text drawn each frame. It prints "first_frame_ms=N", process start to
// the end of the first drawn frame, measured as the game measures its "ready_ms", runs --frames N frames, and at
// the end prints the 50th and 99th percentiles of its frames' work (before presenting) and intervals, measured as
// the game's --frame-log measures them, from its second second on.
int frames = 600;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n) && n > 0)
    {
        frames = n;
    }
}

string assets = Path.Combine(AppContext.BaseDirectory, "assets");
int[] codepoints = Enumerable.Range(32, 224).ToArray();

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(540, 960, "Bare");
SetTargetFPS(60);
var picture = LoadTexture(Path.Combine(assets, "UI", "loading_backdrop.png"));
var font = LoadFontEx(Path.Combine(assets, "Fonts", "BrambletonRounded-Medium.ttf"), 48, codepoints, codepoints.Length);
if (picture.Id == 0 || font.Texture.Id == 0)
{
    Console.Error.WriteLine("bare: the picture or the font could not be loaded");
    CloseWindow();
    return 1;
}

var work = new List<double>();
var interval = new List<double>();
long previous = 0;
for (int frame = 1; frame <= frames && !WindowShouldClose(); frame++)
{
    long start = Stopwatch.GetTimestamp();
    if (frame > 60)
    {
        interval.Add(Stopwatch.GetElapsedTime(previous, start).TotalMilliseconds);
    }

    previous = start;
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
    DrawTextEx(font, "Brambleton", new Vector2(140, 420), 48, 0, Color.DarkGreen);
    Rlgl.DrawRenderBatchActive();
    if (frame > 60)
    {
        work.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    EndDrawing();
    if (frame == 1)
    {
        long ms = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"first_frame_ms={ms}");
        Console.Out.Flush();
    }
}

Console.Out.WriteLine(FormattableString.Invariant($"frame_work_p50_ms={Percentile(work, 50):0.###}"));
Console.Out.WriteLine(FormattableString.Invariant($"frame_work_p99_ms={Percentile(work, 99):0.###}"));
Console.Out.WriteLine(FormattableString.Invariant($"frame_interval_p50_ms={Percentile(interval, 50):0.###}"));
Console.Out.WriteLine(FormattableString.Invariant($"frame_interval_p99_ms={Percentile(interval, 99):0.###}"));
UnloadFont(font);
UnloadTexture(picture);
CloseWindow();
return 0;

// The nearest-rank percentile, as the game's frame log takes it.
static double Percentile(List<double> values, double percent)
{
    if (values.Count == 0)
    {
        return 0;
    }

    var sorted = values.ToArray();
    Array.Sort(sorted);
    int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
    return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
}
