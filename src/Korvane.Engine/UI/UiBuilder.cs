using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// The few steps every screen builder repeats: place a rectangle, stretch one over its parent,
/// give it a plain or rounded colour, write a label in it.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// A canvas drawn in the world under <paramref name="parent"/>, <paramref name="size"/> canvas
    /// units large, each canvas unit <paramref name="scale"/> world units.
    /// </summary>
    public static RectTransform WorldCanvas(string name, Transform parent, Vector2 size, Vector3 localPosition, float scale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.Transform.LocalPosition = localPosition;
        rect.Transform.LocalScale = new Vector3(scale, scale, scale);
        rect.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        return rect;
    }

    /// <summary>A rectangle of fixed size whose anchors and pivot sit at one point of the parent.</summary>
    public static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(name, parent.Transform);
        rect.Anchor(anchor, position, size);
        return rect;
    }

    /// <summary>A rectangle over the whole parent, <paramref name="inset"/> in from every edge.</summary>
    public static RectTransform Fill(string name, RectTransform parent, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(name, parent.Transform);
        rect.Stretch(inset, inset, inset, inset);
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, float cornerRadius = 0f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text on <paramref name="rect"/>; by default one centred line, as buttons and counters want.</summary>
    public static Text Write(RectTransform rect, string content, float size, Color color, UiAlignment alignment = UiAlignment.Center, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = wrap;
        return text;
    }
}
