/*
 * Draws a coin from filled circles and triangles and registers it in a sprite catalog under a
 * fixed name. Register hands DrawCoin to the catalog wrapped in a HudShape, and DrawCoin calls
 * Star for the emblem. Sizes and offsets are fractions of one radius, so the coin keeps its
 * proportions in any rect.
 */
using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Meta.UI;

/// <summary>The coin of the menus drawn as shapes: a brass rim, a gold face with a raised star and a glint.</summary>
public static class CoinArt
{
    public const string CoinIconName = "icon_coin";

    private static readonly Vector2 IconSize = new(128f, 128f);
    private static readonly Color Rim = new(176, 122, 36);
    private static readonly Color Face = new(250, 196, 64);
    private static readonly Color Emboss = new(214, 150, 40);
    private static readonly Color Glint = new(255, 240, 180);

    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(CoinIconName, new HudShape(DrawCoin), IconSize);
    }

    private static void DrawCoin(UiPainter painter, UiRect rect, Color tint)
    {
        var center = rect.Center;
        // The shorter side decides, so the coin stays round: a 128 by 64 rect gives a radius of
        // 32.
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        // Painted back to front: the face covers all but the outer 16% of the rim's radius, and
        // the star and glint go on top.
        painter.FillCircle(center, radius, Color.Multiply(Rim, tint));
        painter.FillCircle(center, radius * 0.84f, Color.Multiply(Face, tint));
        Star(painter, center, radius * 0.5f, radius * 0.22f, Color.Multiply(Emboss, tint));

        // The glint sits top left; local y points up.
        painter.FillCircle(center + (new Vector2(-0.42f, 0.42f) * radius), radius * 0.13f, Color.Multiply(Glint, tint));
    }

    // Triangles from the centre, since polygons must be convex.
    private static void Star(UiPainter painter, Vector2 center, float outer, float inner, Color color)
    {
        const int Corners = 10;
        for (var i = 0; i < Corners; i++)
        {
            // On the last pass i + 1 is 10, a full turn past corner 0 and also even, so the
            // outline closes.
            painter.FillTriangle(center, StarPoint(center, i, outer, inner), StarPoint(center, i + 1, outer, inner), color);
        }

        static Vector2 StarPoint(Vector2 center, int index, float outer, float inner)
        {
            // The quarter turn puts corner 0 straight up; corner 1 follows 36 degrees on, at 126,
            // on the inner radius.
            var angle = (index * MathF.Tau / Corners) + (MathF.PI / 2f);
            var radius = index % 2 == 0 ? outer : inner;
            return center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
    }
}
