/*
 * Puts vector drawings in a sprite catalog under fixed names, so other code asks for a picture by
 * name and needs no image file. Register is the way in: it wraps each draw method in a HudShape
 * and files it with a common size. The draw methods get a painter, a target rectangle and a tint,
 * and place their parts through At and Box as fractions of that rectangle. Later fills cover
 * earlier ones, so the order of calls within a drawing matters. No state changes here; the colours
 * and the size are fixed.
 */
using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>The trophy road's pictures drawn as shapes: the reward icons, the claimed tick, the trophy cup and the arena shield.</summary>
public static class TrophyRoadArt
{
    public const string CoinsIconName = "icon_reward_coins";
    public const string SilverChestIconName = "icon_reward_silver_chest";
    public const string GoldChestIconName = "icon_reward_gold_chest";
    public const string ClaimedTickName = "icon_reward_claimed";
    public const string TrophyIconName = "icon_trophy";
    public const string ArenaShieldName = "icon_arena_shield";

    /// <summary>
    /// Square, because circle radii, line thickness and most corner radii scale with the width
    /// alone while positions scale with both sides. In a rectangle that isn't square the parts
    /// would drift out of line.
    /// </summary>
    private static readonly Vector2 IconSize = new(128f, 128f);
    private static readonly Color Gold = new(255, 206, 84);
    private static readonly Color GoldShade = new(206, 150, 44);
    private static readonly Color GoldLight = new(255, 236, 160);
    private static readonly Color Silver = new(206, 214, 224);
    private static readonly Color SilverShade = new(140, 150, 164);
    private static readonly Color Wood = new(140, 92, 52);
    private static readonly Color WoodShade = new(98, 62, 34);
    private static readonly Color Lock = new(60, 48, 36);
    private static readonly Color Tick = new(96, 210, 104);
    private static readonly Color Steel = new(92, 108, 132);
    private static readonly Color SteelLight = new(150, 166, 190);

    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(CoinsIconName, new HudShape(DrawCoins), IconSize);
        // DrawChest takes two colours more than a HudShape passes, so a lambda supplies the metal
        // and its shade; both chests share one drawing.
        catalog.Register(SilverChestIconName, new HudShape((painter, rect, tint) => DrawChest(painter, rect, tint, Silver, SilverShade)), IconSize);
        catalog.Register(GoldChestIconName, new HudShape((painter, rect, tint) => DrawChest(painter, rect, tint, Gold, GoldShade)), IconSize);
        catalog.Register(ClaimedTickName, new HudShape(DrawTick), IconSize);
        catalog.Register(TrophyIconName, new HudShape(DrawTrophy), IconSize);
        catalog.Register(ArenaShieldName, new HudShape(DrawShield), IconSize);
    }

    /// <summary>
    /// Fractions count from the XMin, YMin corner, and the drawings treat a larger y as higher up.
    /// In a 128 by 128 rectangle at the origin, (0.5, 0.64) gives (64, 81.92).
    /// </summary>
    private static Vector2 At(UiRect rect, float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));

    /// <summary>
    /// Here x and y give the XMin, YMin corner, not the centre: to centre a box of width 0.18, x
    /// must be 0.5 - 0.09 = 0.41.
    /// </summary>
    private static UiRect Box(UiRect rect, float x, float y, float width, float height) =>
        new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height), width * rect.Width, height * rect.Height);

    /// <summary>Three coins stacked, the top one face on.</summary>
    private static void DrawCoins(UiPainter painter, UiRect rect, Color tint)
    {
        for (var i = 0; i < 3; i++)
        {
            // Each edge is 0.16 high but only 0.12 above the last, so neighbours overlap by 0.04
            // and leave no gap.
            var edge = Box(rect, 0.16f, 0.12f + (i * 0.12f), 0.68f, 0.16f);
            painter.FillRoundedRect(edge, edge.Height / 2f, Color.Multiply(GoldShade, tint));
        }

        var face = At(rect, 0.5f, 0.64f);
        var radius = rect.Width * 0.3f;
        painter.FillCircle(face, radius, Color.Multiply(GoldShade, tint));
        // At 0.86 of the radius, this leaves the darker circle below showing as a rim.
        painter.FillCircle(face, radius * 0.86f, Color.Multiply(Gold, tint));
        painter.FillRoundedRect(new UiRect(face.X - (radius * 0.16f), face.Y - (radius * 0.5f), radius * 0.32f, radius), radius * 0.12f, Color.Multiply(GoldLight, tint));
    }

    /// <summary>A wooden chest with metal corners and band, in the chest's metal.</summary>
    private static void DrawChest(UiPainter painter, UiRect rect, Color tint, Color metal, Color metalShade)
    {
        var body = Box(rect, 0.12f, 0.12f, 0.76f, 0.46f);
        painter.FillRoundedRect(body, rect.Width * 0.04f, Color.Multiply(Wood, tint));
        var lid = Box(rect, 0.12f, 0.56f, 0.76f, 0.3f);
        painter.FillRoundedRect(lid, rect.Width * 0.14f, Color.Multiply(WoodShade, tint));
        // Body and lid meet between 0.56 and 0.58; the band spans 0.52 to 0.60 and hides the seam,
        // so it must follow both.
        painter.FillRect(Box(rect, 0.12f, 0.52f, 0.76f, 0.08f), Color.Multiply(metalShade, tint));
        foreach (var x in new[] { 0.12f, 0.78f })
        {
            painter.FillRect(Box(rect, x, 0.12f, 0.1f, 0.72f), Color.Multiply(metal, tint));
        }

        var lockPlate = Box(rect, 0.41f, 0.38f, 0.18f, 0.24f);
        painter.FillRoundedRect(lockPlate, rect.Width * 0.03f, Color.Multiply(metal, tint));
        painter.FillCircle(At(rect, 0.5f, 0.5f), rect.Width * 0.035f, Color.Multiply(Lock, tint));
    }

    /// <summary>A green tick in a dark disc: drawn over a claimed reward.</summary>
    private static void DrawTick(UiPainter painter, UiRect rect, Color tint)
    {
        painter.FillCircle(rect.Center, rect.Width * 0.42f, Color.Multiply(new Color(20, 26, 34, 210), tint));
        var thickness = rect.Width * 0.1f;
        // Both strokes share the point (0.44, 0.34), which forms the elbow; move it in both calls
        // or the tick breaks apart.
        painter.DrawLine(At(rect, 0.28f, 0.52f), At(rect, 0.44f, 0.34f), thickness, Color.Multiply(Tick, tint));
        painter.DrawLine(At(rect, 0.44f, 0.34f), At(rect, 0.74f, 0.7f), thickness, Color.Multiply(Tick, tint));
    }

    /// <summary>A cup on a stem and base, handles either side.</summary>
    private static void DrawTrophy(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(Gold, tint);
        var shade = Color.Multiply(GoldShade, tint);
        // Handles go first: the cup starts at x 0.26, the left handle's centre, and covers its
        // inner half.
        painter.FillCircle(At(rect, 0.26f, 0.7f), rect.Width * 0.13f, shade);
        painter.FillCircle(At(rect, 0.74f, 0.7f), rect.Width * 0.13f, shade);
        painter.FillRoundedRect(Box(rect, 0.26f, 0.5f, 0.48f, 0.4f), rect.Width * 0.06f, color);
        // Radius 0.24 matches half the box's 0.48 width, so this circle rounds off the cup's
        // underside, down to 0.28, where the stem overlaps it.
        painter.FillCircle(At(rect, 0.5f, 0.52f), rect.Width * 0.24f, color);
        painter.FillRect(Box(rect, 0.44f, 0.2f, 0.12f, 0.14f), shade);
        painter.FillRoundedRect(Box(rect, 0.28f, 0.08f, 0.44f, 0.14f), rect.Width * 0.03f, color);
        painter.FillRoundedRect(Box(rect, 0.42f, 0.6f, 0.06f, 0.22f), rect.Width * 0.03f, Color.Multiply(GoldLight, tint));
    }

    /// <summary>A steel shield: the arena badge behind its number.</summary>
    private static void DrawShield(UiPainter painter, UiRect rect, Color tint)
    {
        var rim = Color.Multiply(SteelLight, tint);
        var face = Color.Multiply(Steel, tint);
        painter.FillRoundedRect(Box(rect, 0.1f, 0.42f, 0.8f, 0.52f), rect.Width * 0.08f, rim);
        painter.FillTriangle(At(rect, 0.1f, 0.46f), At(rect, 0.9f, 0.46f), At(rect, 0.5f, 0.02f), rim);
        // The face repeats the rim's box and triangle, inset by 0.07 at the sides, so it must come
        // after them to leave a border.
        painter.FillRoundedRect(Box(rect, 0.17f, 0.45f, 0.66f, 0.43f), rect.Width * 0.06f, face);
        painter.FillTriangle(At(rect, 0.17f, 0.48f), At(rect, 0.83f, 0.48f), At(rect, 0.5f, 0.12f), face);
    }
}
