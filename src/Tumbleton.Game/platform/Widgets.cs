using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>Small UI pieces for the stand-ins and tools: panels, labels and buttons placed by anchors.</summary>
public static class Widgets
{
    /// <summary>A canvas drawn above the game's own screens.</summary>
    public static Canvas Overlay(string name, int sortOrder, Transform? parent = null)
    {
        var canvas = Canvas.Create(name, new Vector2(1280, 720));
        canvas.SortOrder = sortOrder;
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, false);
        }

        return canvas;
    }

    /// <summary>A coloured rectangle.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size, pivot);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A text that lets taps through.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size, pivot);
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a panel with a centred caption that calls <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick, Color? color = null)
    {
        var image = Panel(parent, name, anchor, anchor, position, size, color ?? new Color(0.25f, 0.3f, 0.4f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = Label(image.Transform, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, (int)(size.Y * 0.5f));
        label.Content = caption;
        return button;
    }
}
