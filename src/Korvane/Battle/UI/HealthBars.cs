using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>Builds what the unit and bunker health bars share: the filled image their views drive.</summary>
internal static class HealthBars
{
    /// <summary>A horizontal filled image over <paramref name="parent"/>, <paramref name="border"/> in from its edges; it never catches the pointer.</summary>
    public static Image AddFill(string name, RectTransform parent, float border)
    {
        var fill = UiBuilder.Paint(UiBuilder.Fill(name, parent, border), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }
}
