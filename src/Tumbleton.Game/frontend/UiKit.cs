using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>Small builders for the front end's screens: a portrait canvas, images, texts and buttons.</summary>
public static class UiKit
{
    /// <summary>The size the screens are laid out for: a portrait phone.</summary>
    public static readonly Vector2 Reference = new(720, 1280);

    /// <summary>A canvas in portrait units, scaled by the window's height, so a landscape window shows the same column wider apart.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = Engine.Canvas.Create(name, Reference, matchWidthOrHeight: 1f);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image placed at <paramref name="position"/> from its anchor (centre by default), <paramref name="size"/> units large.</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, Color colour, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        var a = anchor ?? new Vector2(0.5f);
        image.RectTransform.Set(a, a, position, size);
        return image;
    }

    /// <summary>A text that does not catch the pointer.</summary>
    public static Text Text(Transform parent, string name, string content, int fontSize, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var text = new SceneObject(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.ShrinkToFit = true;
        var a = anchor ?? new Vector2(0.5f);
        text.RectTransform.Set(a, a, position, size);
        return text;
    }

    /// <summary>Makes <paramref name="image"/> a button that calls <paramref name="onClick"/>.</summary>
    public static Button Button(Image image, Action onClick)
    {
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
