using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// The default look: tints the target graphic per state (disabled is greyed and half transparent).
/// While pressed the darker tint also reaches the graphics below the target (a label, an icon, a
/// card's art), so the whole widget reads as held; a nested selectable below keeps its own look.
/// </summary>
public sealed class ColorTintLook : ISelectableLook
{
    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(200, 200, 200);

    public Color DisabledTint { get; set; } = new(200, 200, 200, 128);

    public void Apply(Selectable selectable, SelectableState state)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        if (selectable.TargetGraphic is not { } graphic)
        {
            return;
        }

        graphic.StateTint = state switch
        {
            SelectableState.Pressed => PressedTint,
            SelectableState.Disabled => DisabledTint,
            _ => NormalTint,
        };

        // Only the press reaches below: a disabled widget has always greyed just its face.
        TintBelow(graphic.Transform, state == SelectableState.Pressed ? PressedTint : Color.White);
    }

    private static void TintBelow(Transform parent, Color tint)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Selectable>() is not null)
            {
                continue;
            }

            var components = child.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Graphic below)
                {
                    below.StateTint = tint;
                }
            }

            TintBelow(child.Transform, tint);
        }
    }
}
