namespace Brambleton.Engine;

/// <summary>A region of a texture drawn by images; its native size is the region's size in pixels.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>Pixel region in the texture, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    public System.Numerics.Vector2 NativeSize => new(Rect.Width, Rect.Height);

    /// <summary>Pixels per canvas unit (2 for pictures rendered at double resolution).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public static Sprite Create(Texture2D texture) => new(texture);

    [KeptOnReset("the same picture for the whole process, made on first use")]
    private static Sprite? _placeholder;

    /// <summary>What an image draws for a picture that is missing: a magenta rounded tile with a dark rim, sliced
    /// so that it keeps its corners at any size. Made in code, so it never depends on a file.</summary>
    public static Sprite Placeholder => _placeholder ??= MakePlaceholder();

    private static Sprite MakePlaceholder()
    {
        const int size = 48, radius = 14, rim = 3;
        var fill = new Color32(236, 64, 200, 255);
        var light = new Color32(250, 150, 230, 255);
        var edge = new Color32(110, 16, 90, 255);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle's inner core.
                float dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                bool onRim = d > radius - rim || x < rim || y < rim || x >= size - rim || y >= size - rim;
                var c = onRim ? edge : (y > size / 2 ? light : fill);
                c.A = (byte)(255 * coverage);
                pixels[(y * size) + x] = c;
            }
        }

        var texture = new Texture2D(size, size) { Name = "placeholder" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return new Sprite(texture, border: new System.Numerics.Vector4(radius + 2), name: "placeholder");
    }
}
