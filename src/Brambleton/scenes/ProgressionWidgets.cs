using System.Numerics;
using Brambleton.Engine;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Small building blocks of the shop, achievements and bottom bar views.</summary>
internal static class ProgressionWidgets
{
    public static readonly Color Cream = Color.FromBytes(255, 246, 222);
    public static readonly Color CreamEdge = Color.FromBytes(214, 190, 150);
    public static readonly Color DarkText = Color.FromBytes(74, 52, 34);
    public static readonly Color ButtonGreen = Color.FromBytes(96, 178, 72);
    public static readonly Color ButtonOrange = Color.FromBytes(240, 152, 52);
    public static readonly Color ButtonBlue = Color.FromBytes(72, 150, 220);
    public static readonly Color Gold = Color.FromBytes(250, 200, 60);
    public static readonly Color Bronze = Color.FromBytes(205, 127, 50);
    public static readonly Color Silver = Color.FromBytes(192, 196, 204);
    public static readonly Color StarGold = Color.FromBytes(255, 208, 40);
    public static readonly Color ProductGrey = Color.FromBytes(200, 190, 170);

    /// <summary>An image with the picture at <paramref name="path"/>; without it, a rectangle of <paramref name="fallback"/>.</summary>
    public static Image Picture(GameObject parent, string name, string? path, Color fallback, bool raycast = false)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        // A missing picture draws the engine's placeholder; no path draws the fallback colour.
        image.PicturePath = path;
        var sprite = image.Sprite;
        image.Color = path is null ? fallback : Color.White;
        image.PreserveAspect = sprite is not null;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text in the panel's dark ink; with a key it follows the player's language, showing
    /// <paramref name="value"/> until a language is loaded.</summary>
    public static Text Label(GameObject parent, string name, string value, float size, TextAnchor alignment = TextAnchor.MiddleLeft, Color? colour = null, string? key = null)
    {
        var go = new GameObject(name, parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = colour ?? DarkText;
        if (key is not null)
        {
            go.AddComponent<TranslationText>().Key = key;
        }

        return text;
    }

    /// <summary>A text in white with a dark outline, for buttons and busy backgrounds.</summary>
    public static Text OutlinedLabel(GameObject parent, string name, string value, float size, TextAnchor alignment = TextAnchor.MiddleCenter, string? key = null)
    {
        var text = Label(parent, name, value, size, alignment, Color.White, key);
        text.OutlineColor = DarkText;
        return text;
    }

    /// <summary>A button on a coloured picture.</summary>
    public static Button Button(GameObject parent, string name, string picture, Color fallback)
    {
        var image = Picture(parent, name, picture, fallback, raycast: true);
        image.PreserveAspect = false;
        image.Type = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A cream card of the given height that a vertical layout stretches to its width.</summary>
    public static GameObject Card(string name, float height)
    {
        var card = new GameObject(name);
        card.Transform.Place(new Vector2(0.5f, 1), new Vector2(640, height), Vector2.Zero, new Vector2(0.5f, 1));
        var image = card.AddComponent<Image>();
        image.PicturePath = "UI/card";
        image.Type = ImageType.Sliced;
        image.RaycastTarget = true;
        return card;
    }

    /// <summary>A vertical scroll view filling <paramref name="parent"/> between the given margins; returns its content.</summary>
    public static RectTransform ScrollList(GameObject parent, string name, float top, float bottom, float side, float padding)
    {
        var view = new GameObject(name, parent);
        var t = view.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(-2 * side, -(top + bottom));
        t.AnchoredPosition = new Vector2(0, (bottom - top) / 2);
        // A clear backdrop catches wheel and drags between the cards too.
        var backdrop = view.AddComponent<Image>();
        backdrop.Color = Color.Clear;
        backdrop.RaycastTarget = true;
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var content = new GameObject("Content", view).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 40f;
        layout.Padding = new Padding(padding, padding, 20f, 20f);
        layout.ChildControlWidth = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        scroll.Content = content;
        scroll.Viewport = t;
        return content;
    }

    /// <summary>A full view over the farm: a meadow backdrop that takes the taps, and a title under the head-up display.</summary>
    public static GameObject View(RectTransform views, string name, string title, string titleKey, out Text titleText)
    {
        var view = new GameObject(name, views.GameObject);
        view.Transform.Stretch();
        var bg = view.AddComponent<Image>();
        bg.PicturePath = "UI/grass";
        bg.Type = ImageType.Tiled;
        bg.RaycastTarget = true;
        // A plank of the bottom bar's wood: sliced, so the title sits in its middle at any width.
        var header = Picture(view, "TitleSign", "UI/bar", Color.FromBytes(170, 120, 70));
        header.PreserveAspect = false;
        header.Type = ImageType.Sliced;
        header.Transform.Place(new Vector2(0.5f, 1), new Vector2(360, 76), new Vector2(0, -GameScene.HudHeight - 8), new Vector2(0.5f, 1));
        titleText = OutlinedLabel(header.GameObject, "Title", title, 40, key: titleKey);
        titleText.Transform.Stretch();
        return view;
    }
}
