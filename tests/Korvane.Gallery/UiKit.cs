using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Gallery;

/// <summary>
/// Small builders for the widget panel, placing everything by its top-left corner inside its
/// parent (canvas units, y down from the parent's top), as a menu builder of the game would.
/// </summary>
internal static class UiKit
{
    public static readonly Color Heading = new(240, 214, 140);
    public static readonly Color Caption = new(176, 186, 200);

    public static RectTransform Box(string name, RectTransform parent, float left, float top, float width, float height)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.Anchor(new Vector2(0f, 1f), new Vector2(left, -top), new Vector2(width, height));
        return rect;
    }

    public static Text Label(RectTransform parent, string content, float left, float top, float width, float height, float size, Color color, UiAlignment alignment = UiAlignment.TopLeft) =>
        UiBuilder.Write(Box($"Label {content}", parent, left, top, width, height), content, size, color, alignment, wrap: true);

    /// <summary>A titled, rounded card.</summary>
    public static RectTransform Card(RectTransform parent, string title, float left, float top, float width, float height)
    {
        var card = Box($"Card {title}", parent, left, top, width, height);
        UiBuilder.Paint(card, new Color(44, 52, 66), 16f);
        Label(card, title, 24f, 18f, width - 48f, 40f, 32f, Heading);
        return card;
    }

    /// <summary>A rounded button with a centred label; the button's image is its target graphic.</summary>
    public static Button Button(RectTransform parent, string label, Color color, float left, float top, float width, float height, bool interactable = true)
    {
        var rect = Box($"Button {label}", parent, left, top, width, height);
        UiBuilder.Paint(rect, color, 14f);
        var button = rect.GameObject.AddComponent<Button>();
        button.Interactable = interactable;
        UiBuilder.Write(UiBuilder.Fill("Label", rect), label, 30f, Color.White, wrap: true);
        return button;
    }

    /// <summary>A check box with its label to the right.</summary>
    public static Toggle Toggle(RectTransform parent, string label, float left, float top, bool isOn)
    {
        var rect = Box($"Toggle {label}", parent, left, top, 380f, 60f);
        var box = UiBuilder.Paint(Box("Box", rect, 0f, 0f, 60f, 60f), new Color(224, 228, 236), 10f);
        var check = UiBuilder.Paint(Box("Checkmark", box.RectTransform, 12f, 12f, 36f, 36f), new Color(64, 168, 92), 6f);
        Label(rect, label, 80f, 12f, 300f, 40f, 30f, Color.White);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A track with a fill up to the value and a round handle at it.</summary>
    public static Slider Slider(RectTransform parent, float left, float top, float width, float value)
    {
        var rect = Box("Slider", parent, left, top, width, 24f);
        UiBuilder.Paint(rect, new Color(24, 28, 36), 12f);
        var fill = UiBuilder.Fill("Fill", UiBuilder.Fill("Fill Area", rect));
        UiBuilder.Paint(fill, new Color(86, 156, 228), 12f);
        var handle = RectTransform.Create("Handle", UiBuilder.Fill("Handle Area", rect).Transform);
        handle.SizeDelta = new Vector2(44f, 44f);
        UiBuilder.Paint(handle, Color.White, 22f);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = value;
        return slider;
    }
}
