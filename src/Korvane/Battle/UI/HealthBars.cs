using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>What the unit and bunker health bars share: the filled image, its side's sprite and the share of health it shows.</summary>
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

    public static Sprite? SideSprite(BattleSide side, Sprite? left, Sprite? right) => side switch
    {
        BattleSide.LeftPlayer => left,
        BattleSide.RightPlayer => right,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "Unknown battle side."),
    };

    /// <summary>The bar's fill for a health out of a maximum; nothing to show without a maximum.</summary>
    public static float Share(float health, float maximum) =>
        maximum > 0f ? Math.Clamp(health / maximum, 0f, 1f) : 0f;
}
