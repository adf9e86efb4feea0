/*
 * Repaints the whole texture of the Image on its own object in one flat colour per half second of
 * game time, cycling red, green, blue.
 */
using Brambleton.Engine;

namespace Brambleton.App;

/// <summary>Changes its picture's pixels twice a second, so re-uploads show.</summary>
public sealed class LivePixels : Behaviour
{
    private int _step = -1;

    protected override void Update()
    {
        int step = (int)(Time.GameTime * 2);
        if (step == _step || GameObject.GetComponent<Image>()?.Sprite?.Texture is not { } texture)
        {
            return;
        }

        // Stored only after a texture was found, so a missing one is looked for again next frame.
        _step = step;
        var c = (step % 3) switch
        {
            0 => new Color32(230, 60, 60, 255),
            1 => new Color32(60, 200, 90, 255),
            _ => new Color32(60, 90, 230, 255),
        };
        var pixels = new Color32[texture.Width * texture.Height];
        Array.Fill(pixels, c);
        texture.SetPixels32(pixels);
        texture.Apply();
    }
}
