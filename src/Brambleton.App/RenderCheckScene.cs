/*
 * Builds one tall canvas of drawing samples in labelled rows, to be judged by eye. Register hands
 * Build to the scene manager under the scene's name, and Build then creates the objects in code,
 * row by row from the top edge down. The pictures come from small pixel functions run through
 * Make, and one of them normally takes a detour through a PNG file. Box and TextBox create the
 * samples, and Label, Filled and Mirrored are built on them. After Build returns, only the square
 * driven by LivePixels is still changed from here.
 */
using System.Numerics;
using Brambleton.Engine;
using TextureActions;
using EngineTexture = Brambleton.Engine.Texture2D;

namespace Brambleton.App;

/// <summary>A debug scene (--scene RenderCheck) that shows what the renderer can draw: pictures with colour
/// and alpha, filled images, the font with Latin-1 letters, masks, mirrored objects, nine-slicing and a
/// picture whose pixels change while it shows.</summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    /// <summary>
    /// Passes Build as a callback, so this has to run before the scene is asked for by name.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = new GameObject("RenderCheckCanvas");
        canvas.AddComponent<Canvas>();
        // Made before the other children so that it lies behind them, where its squares make
        // partial alpha visible. Stretch has to follow Box, which places the object with a fixed
        // anchor and size.
        var background = Box(canvas, "Checker", new Vector2(0.5f, 0.5f), new Vector2(720, 1280), Vector2.Zero, new Sprite(Checker()));
        background.Transform.Stretch();

        // One sprite is shared by several boxes in rows 1 and 2; tint, alpha and fill are set on
        // each Image, so the samples do not affect one another.
        var gradient = new Sprite(FilePicture() ?? Gradient());
        var circle = new Sprite(Circle());
        var arrow = new Sprite(Arrow());

        // Row 1: a file-backed picture plain, tinted, half transparent; a plain colour with alpha.
        Label(canvas, "Pictures: plain, tinted, 50% alpha, colour 60%", -22);
        // Centres lie 165 apart and the boxes are 140 wide, which leaves gaps of 25.
        Box(canvas, "Plain", Top, new Vector2(140, 140), new Vector2(-250, -120), gradient);
        Box(canvas, "Tinted", Top, new Vector2(140, 140), new Vector2(-85, -120), gradient, new Color(1, 0.4f, 0.4f));
        Box(canvas, "HalfAlpha", Top, new Vector2(140, 140), new Vector2(80, -120), gradient, new Color(1, 1, 1, 0.5f));
        Box(canvas, "ColourAlpha", Top, new Vector2(140, 140), new Vector2(245, -120), null, new Color(0.1f, 0.3f, 0.9f, 0.6f));

        // Row 2: filled images.
        Label(canvas, "Filled: horizontal 60%, vertical 40%, radial 70%, radial 90 / 180", -222);
        Filled(canvas, "FillH", new Vector2(-270, -320), gradient, FillMethod.Horizontal, 0.6f);
        Filled(canvas, "FillV", new Vector2(-135, -320), gradient, FillMethod.Vertical, 0.4f);
        Filled(canvas, "FillRadial", new Vector2(0, -320), circle, FillMethod.Radial360, 0.7f);
        Filled(canvas, "FillRadial90", new Vector2(135, -320), gradient, FillMethod.Radial90, 0.5f);
        Filled(canvas, "FillRadial180", new Vector2(270, -320), gradient, FillMethod.Radial180, 0.75f);

        // Row 3: text.
        Label(canvas, "Text: TTF font, outline, bold, wrap, best fit", -422);
        var big = TextBox(canvas, "Maeh", new Vector2(0, -500), new Vector2(680, 110), "Mähä! Määh! Muuh!", 76, TextAnchor.MiddleCenter);
        big.OutlineColor = new Color(0.25f, 0.15f, 0.05f);
        big.OutlineWidth = 4;
        var bold = TextBox(canvas, "Bold", new Vector2(-180, -590), new Vector2(330, 60), "Bold: Ärger über Öl", 34, TextAnchor.MiddleLeft);
        bold.Bold = true;
        TextBox(canvas, "Wrap", new Vector2(180, -600), new Vector2(320, 90), "Wrapped words flow onto the next line, aligned right.", 24, TextAnchor.UpperRight);
        var fit = TextBox(canvas, "BestFit", new Vector2(-180, -660), new Vector2(200, 40), "Best fit shrinks long text", 40, TextAnchor.MiddleCenter);
        fit.Wrap = false;
        // Has the same size and offset as the text, so anything that runs past 200 by 40 shows
        // against it.
        Box(canvas, "BestFitFrame", Top, new Vector2(200, 40), new Vector2(-180, -660), null, new Color(1, 1, 1, 0.25f)).RaycastTarget = false;

        // Row 4: a mask clipping its children; nine-slicing.
        Label(canvas, "Mask clipping a picture and text; nine-sliced panel", -722);
        var mask = Box(canvas, "Mask", Top, new Vector2(260, 160), new Vector2(-190, -830), null, new Color(1, 1, 1, 0.3f));
        mask.GameObject.AddComponent<Mask>();
        // Measured from the mask's centre, the circle spans x -30 to 210 and y -80 to 160. The
        // mask ends at 130 and 80, so 80 units must be missing at the right and 80 at the top.
        Box(mask.GameObject, "Clipped", new Vector2(0.5f, 0.5f), new Vector2(240, 240), new Vector2(90, 40), circle, new Color(1, 0.8f, 0.2f));
        // The text box spans x -210 to 90 and the mask starts at -130, so this sample tests the
        // cut on the left side.
        var clippedText = TextBox(mask.GameObject, "ClippedText", new Vector2(-60, -50), new Vector2(300, 60), "Mähä! clipped text", 40, TextAnchor.MiddleCenter);
        clippedText.Transform.AnchorMin = clippedText.Transform.AnchorMax = clippedText.Transform.Pivot = new Vector2(0.5f, 0.5f);
        clippedText.Transform.AnchoredPosition = new Vector2(-60, -50);
        // The border of 20 is wider than the panel's corner radius of 18, so the rounded corners
        // lie wholly in the corner slices and keep their shape when 64 by 64 pixels grow to 280 by
        // 150.
        var sliced = Box(canvas, "Sliced", Top, new Vector2(280, 150), new Vector2(170, -830), new Sprite(RoundedPanel(), border: new Vector4(20, 20, 20, 20)), Color.FromBytes(250, 236, 200));
        sliced.Type = ImageType.Sliced;
        TextBox(sliced.GameObject, "SlicedText", Vector2.Zero, new Vector2(260, 140), "Cream panel", 32, TextAnchor.MiddleCenter).Color = Color.FromBytes(90, 60, 30);

        // Row 5: mirrored by a negative scale and by a yaw of 180, picture and text alike.
        Label(canvas, "Mirrored: as built, x scale -1, yaw 180", -942);
        // The second and third samples should look alike, since both a negative x scale and half a
        // turn about the vertical axis swap left and right.
        Mirrored(canvas, "AsBuilt", new Vector2(-230, -1050), arrow, 1, 0);
        Mirrored(canvas, "ScaleMinus", new Vector2(0, -1050), arrow, -1, 0);
        Mirrored(canvas, "Yaw180", new Vector2(230, -1050), arrow, 1, 180);

        // A picture made in code whose pixels change every half second.
        var live = Box(canvas, "Live", Top, new Vector2(60, 60), new Vector2(0, -1210), new Sprite(new EngineTexture(4, 4) { Name = "Live" }));
        live.GameObject.AddComponent<LivePixels>();
    }

    /// <summary>
    /// Anchor at the middle of the parent's upper edge. Offsets from it have negative y going down,
    /// so -120 puts a centre 120 units below the edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The pivot is the box's centre, so the offset says where the centre goes, not a corner. A
    /// null sprite gives a plain coloured box, and leaving out the colour means white, which shows
    /// a picture untinted.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Sprite? sprite, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(anchor, size, offset, new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// Draws the picture twice in the same place: a pale full copy, then the filled one over it, so
    /// the missing part can be compared with the whole. A horizontal amount of 0.6, for example,
    /// covers 72 of the 120 units.
    /// </summary>
    private static void Filled(GameObject canvas, string name, Vector2 offset, Sprite sprite, FillMethod method, float amount)
    {
        Box(canvas, name + "Back", Top, new Vector2(120, 120), offset, sprite, new Color(1, 1, 1, 0.2f));
        var image = Box(canvas, name, Top, new Vector2(120, 120), offset, sprite);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
    }

    private static Text TextBox(GameObject parent, string name, Vector2 offset, Vector2 size, string value, float fontSize, TextAnchor alignment)
    {
        var go = new GameObject(name, parent);
        // The parent decides the anchor: directly on the canvas the offset counts from the top
        // edge, as for the rows, while inside a box such as the mask or the panel it counts from
        // the centre.
        go.Transform.Place(parent.GetComponent<Canvas>() is null ? new Vector2(0.5f, 0.5f) : Top, size, offset, new Vector2(0.5f, 0.5f));
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// Heading of a row, centred across the canvas; y is the negative distance of its centre from
    /// the top edge.
    /// </summary>
    private static void Label(GameObject canvas, string value, float y)
    {
        var text = TextBox(canvas, "Label", new Vector2(0, y), new Vector2(700, 30), value, 22, TextAnchor.MiddleCenter);
        text.Color = Color.FromBytes(30, 30, 30);
    }

    /// <summary>
    /// Scale and yaw are set on an empty holder, so the arrow and the text inherit the same
    /// mirroring.
    /// </summary>
    private static void Mirrored(GameObject canvas, string name, Vector2 offset, Sprite arrow, float scaleX, float yaw)
    {
        var go = new GameObject(name, canvas);
        go.Transform.Place(Top, new Vector2(200, 150), offset, new Vector2(0.5f, 0.5f));
        go.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Box(go, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(180, 90), new Vector2(0, 25), arrow);
        // Aligned left so that mirroring also shows in the position: the words move to the right
        // side as well as being reversed.
        var text = TextBox(go, "Text", new Vector2(0, -50), new Vector2(200, 50), "Mähä! ->", 36, TextAnchor.MiddleLeft);
        text.OutlineColor = Color.Black;
    }

    /// <summary>The gradient written as a PNG into the temporary folder and read back through the file path,
    /// so the PNG loading path is on show too.</summary>
    private static EngineTexture? FilePicture()
    {
        // An IOException from the writing or the reading gives null, and Build then uses
        // Gradient() directly. The samples look the same either way; the log tells which path was
        // taken.
        try
        {
            // The process id keeps two running copies of the program from writing to the same
            // file.
            string path = Path.Combine(Path.GetTempPath(), $"brambleton-rendercheck-{Environment.ProcessId}.png");
            File.WriteAllBytes(path, PngCodec.Encode(Gradient()));
            return EngineTexture.FromPngFile(path);
        }
        catch (IOException e)
        {
            Log.Warning($"Render check: the PNG could not be written ({e.Message}); using the picture made in code.");
            return null;
        }
    }

    /// <summary>Red to green across, a dark band at the top so upside-down shows at once.</summary>
    private static EngineTexture Gradient()
    {
        const int S = 64;
        // Row 0 is the bottom, so the dark band is rows 54 to 63. The casts rely on S being 64: x
        // * 4 ends at 252, but at x = 64 it would be 256 and no longer fit a byte.
        return Make(S, S, (x, y) => y >= S - 10
            ? new Color32(40, 20, 60, 255)
            : new Color32((byte)(255 - (x * 4)), (byte)(x * 4), (byte)(y * 3), 255));
    }

    private static EngineTexture Circle()
    {
        const int S = 128;
        return Make(S, S, (x, y) =>
        {
            // Measures from pixel centres, hence the 0.5. Alpha is 1 up to a distance of 63 and
            // falls to 0 at 64, which gives a soft rim one pixel wide.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(S / 2f, S / 2f));
            float a = Math.Clamp((S / 2f) - d, 0f, 1f);
            return new Color32(255, 255, 255, (byte)(a * 255));
        });
    }

    /// <summary>An arrow pointing right, blue at its tail.</summary>
    private static EngineTexture Arrow()
    {
        const int W = 128, H = 64;
        return Make(W, H, (x, y) =>
        {
            bool shaft = x < 80 && y >= 22 && y < 42;
            // The head narrows towards the right: at x = 80 it allows 31.68 rows either side of
            // row 32, and at x = 127 only 0.66, which leaves the single row 32 as the tip.
            bool head = x >= 80 && Math.Abs(y - 32) < (W - x) * 0.66f;
            if (!shaft && !head)
            {
                return default;
            }

            return new Color32((byte)(x * 2), 80, (byte)(255 - (x * 2)), 255);
        });
    }

    private static EngineTexture RoundedPanel()
    {
        const int S = 64, R = 18;
        return Make(S, S, (x, y) =>
        {
            // Clamping to the inner square from 18 to 46 gives the nearest point of that square,
            // so the distance is 0 inside it, straight across near an edge and radial near a
            // corner. One formula thus covers edges and rounded corners.
            float cx = Math.Clamp(x + 0.5f, R, S - R), cy = Math.Clamp(y + 0.5f, R, S - R);
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            float a = Math.Clamp(R - d, 0f, 1f);
            // Darkens the outer rim to grey: pixel column 3 lies 14.5 from the inner square and is
            // dark, column 4 lies 13.5 away and stays white. The Image colour then tints both
            // shades.
            byte shade = d > R - 4 ? (byte)150 : (byte)255;
            return new Color32(shade, shade, shade, (byte)(a * 255));
        });
    }

    private static EngineTexture Checker()
    {
        const int S = 64;
        // Integer division groups the pixels into squares of 8, and the parity of the two indices
        // added together alternates the greys.
        return Make(S, S, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? new Color32(200, 200, 200, 255) : new Color32(160, 160, 160, 255));
    }

    /// <summary>
    /// Calls the function once per pixel and stores the results row by row, so (x, y) lands at y *
    /// w + x; with w = 64, pixel (3, 2) is entry 131.
    /// </summary>
    private static EngineTexture Make(int w, int h, Func<int, int, Color32> pixel)
    {
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                pixels[(y * w) + x] = pixel(x, y);
            }
        }

        var t = new EngineTexture(w, h);
        t.SetPixels32(pixels);
        return t;
    }
}
