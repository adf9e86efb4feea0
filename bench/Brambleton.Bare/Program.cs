using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare Raylib-cs program: a 540 x 960 window, the loading backdrop and the game font loaded as the game loads
// them (no mipmaps), one texture and one text drawn each frame. It prints "first_frame_ms=N", process start to
// the end of the first drawn frame, measured as the game measures its "ready_ms", and runs --frames N frames.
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

for (int frame = 1; frame <= frames && !WindowShouldClose(); frame++)
{
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
    DrawTextEx(font, "Brambleton", new Vector2(140, 420), 48, 0, Color.DarkGreen);
    EndDrawing();
    if (frame == 1)
    {
        long ms = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"first_frame_ms={ms}");
        Console.Out.Flush();
    }
}

UnloadFont(font);
UnloadTexture(picture);
CloseWindow();
return 0;
