using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Small pieces the scene builders put together: pictures with a fallback colour, labels, buttons.</summary>
public static class SceneParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCentre = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomCentre = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    public static readonly Color TextDark = new(0.27f, 0.17f, 0.09f);
    public static readonly Color Outline = new(0.2f, 0.12f, 0.06f, 0.9f);
    public static readonly Color Cream = new(0.99f, 0.94f, 0.8f);
    public static readonly Color Wood = new(0.6f, 0.4f, 0.22f);
    public static readonly Color WoodDark = new(0.45f, 0.29f, 0.15f);
    public static readonly Color GrassDark = new(0.36f, 0.6f, 0.27f);
    public static readonly Color Gold = new(1f, 0.8f, 0.18f);
    public static readonly Color ButtonGreen = new(0.36f, 0.74f, 0.29f);
    public static readonly Color ButtonOrange = new(0.97f, 0.6f, 0.2f);
    public static readonly Color ButtonBlue = new(0.3f, 0.6f, 0.9f);

    /// <summary>A picture from the resources, drawn untinted; without a path the image is a rectangle of
    /// <paramref name="fallback"/>.</summary>
    public static Image Picture(GameObject parent, string name, string? sprite, Color fallback, bool raycast = false)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        // A picture that is missing draws the engine's placeholder; no path draws the fallback colour.
        image.PicturePath = sprite;
        var s = image.Sprite;
        image.Color = sprite is null ? fallback : Color.White;
        // Panels, pills and buttons are nine-sliced; other pictures keep their shape.
        bool sliced = s is not null && s.Border != Vector4.Zero;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = s is not null && !sliced;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Picture(GameObject parent, string name, string? sprite, Color fallback, Vector2 anchor, Vector2 size, Vector2 offset, bool raycast = false)
    {
        var image = Picture(parent, name, sprite, fallback, raycast);
        image.Transform.Place(anchor, size, offset);
        return image;
    }

    /// <summary>A picture that fills its parent.</summary>
    public static Image Fill(GameObject parent, string name, string? sprite, Color fallback, bool raycast = false)
    {
        var image = Picture(parent, name, sprite, fallback, raycast);
        image.PreserveAspect = false;
        image.Transform.Stretch();
        return image;
    }

    /// <summary>A white outlined text that fills its parent, as the label of a button.</summary>
    public static Text FillText(GameObject parent, string name, string value, float size, Color outline)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        text.OutlineColor = outline;
        return text;
    }

    /// <summary>White text with a dark outline, for busy backgrounds.</summary>
    public static Text Label(GameObject parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 offset, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(anchor, box, offset);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = Color.White;
        text.OutlineColor = Outline;
        text.Bold = true;
        return text;
    }

    /// <summary>Dark text, for cream and wooden panels.</summary>
    public static Text DarkLabel(GameObject parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 offset, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = Label(parent, name, value, size, anchor, box, offset, align);
        text.Color = TextDark;
        text.OutlineColor = Color.Clear;
        return text;
    }

    /// <summary>A button whose picture is its raycast target.</summary>
    public static Button ButtonWith(GameObject parent, string name, string sprite, Color fallback, Vector2 anchor, Vector2 size, Vector2 offset) =>
        ButtonWith<Button>(parent, name, sprite, fallback, anchor, size, offset);

    public static T ButtonWith<T>(GameObject parent, string name, string sprite, Color fallback, Vector2 anchor, Vector2 size, Vector2 offset)
        where T : Button, new()
    {
        var image = Picture(parent, name, sprite, fallback, anchor, size, offset, raycast: true);
        image.PreserveAspect = false;
        var button = image.GameObject.AddComponent<T>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A tap on the button while it is greyed shows the stop sign and the reason of a key.</summary>
    public static GreyedButtonNote SaysWhyGreyed(Button button, string reasonKey)
    {
        var note = button.GameObject.AddComponent<GreyedButtonNote>();
        note.Button = button;
        note.Key = reasonKey;
        return note;
    }

    /// <summary>As above, with the reason picked at the tap.</summary>
    public static GreyedButtonNote SaysWhyGreyed(Button button, Func<string> reason)
    {
        var note = SaysWhyGreyed(button, string.Empty);
        note.Reason = reason;
        return note;
    }
}
