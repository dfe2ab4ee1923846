using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>The default look: tints the target graphic per state (disabled is greyed and half transparent).</summary>
public sealed class ColorTintLook : ISelectableLook
{
    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(200, 200, 200);

    public Color DisabledTint { get; set; } = new(200, 200, 200, 128);

    public void Apply(Selectable selectable, SelectableState state)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        if (selectable.TargetGraphic is { } graphic)
        {
            graphic.StateTint = state switch
            {
                SelectableState.Pressed => PressedTint,
                SelectableState.Disabled => DisabledTint,
                _ => NormalTint,
            };
        }
    }
}
