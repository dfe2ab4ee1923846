/*
 * Draws the battle HUD's art in code and registers it under fixed names in a sprite catalog.
 * RegisterAll adds the bunker bars and icons first, then builds a preview from the rig of each
 * unit that has one and whose preview name is still free. The private draw methods work in
 * fractions of the rectangle they are given, so the shapes scale with it, and multiply their
 * colours by the caller's tint. They paint back to front, so the order of the calls matters.
 */
using System.Numerics;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>The battle HUD's pictures: a card preview for every unit, the bunker bars and the HUD's icons.</summary>
public static class BattleHudSprites
{
    public const string LeftBunkerBarName = "hud_bunker_bar_left";
    public const string RightBunkerBarName = "hud_bunker_bar_right";
    public const string GearIconName = "hud_icon_gear";
    public const string BoltIconName = "hud_icon_bolt";
    public const string WrenchIconName = "hud_icon_wrench";

    /// <summary>
    /// Static fields are initialized in textual order, so these colours must stay above the bar
    /// sprites, which read them while being created.
    /// </summary>
    public static readonly Color LeftSideColor = new(58, 130, 232);
    public static readonly Color RightSideColor = new(222, 68, 58);
    public static readonly Color EnergyColor = new(196, 92, 236);

    /// <summary>The left bunker's bar fill; the same picture every configuration registers.</summary>
    public static readonly Sprite LeftBunkerBar = Sprite.FromShape(LeftBunkerBarName, Bar(LeftSideColor), new Vector2(200f, 24f));

    public static readonly Sprite RightBunkerBar = Sprite.FromShape(RightBunkerBarName, Bar(RightSideColor), new Vector2(200f, 24f));

    /// <summary>Registers the HUD's art and one preview per distinct unit preview name of <paramref name="database"/>.</summary>
    public static void RegisterAll(SpriteCatalog catalog, AssetDatabase database)
    {
        // Both arguments are checked before the first registration, so a null leaves the catalog
        // untouched.
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(database);
        catalog.Register(LeftBunkerBar);
        catalog.Register(RightBunkerBar);
        catalog.Register(GearIconName, new HudShape(DrawGear), new Vector2(64f, 64f));
        catalog.Register(BoltIconName, new HudShape(DrawBolt), new Vector2(40f, 64f));
        catalog.Register(WrenchIconName, new HudShape(DrawWrench), new Vector2(64f, 64f));
        foreach (var unit in database.All<UnitConfig>())
        {
            // The first unit with a given preview name supplies the picture; later ones sharing it
            // are skipped, as is a name already used by the art above. Units with no preview name
            // or no rig get no entry.
            if (string.IsNullOrEmpty(unit.Preview) || catalog.Contains(unit.Preview)
                || unit.Appearance?.SkeletonDataAsset is not { } rig)
            {
                continue;
            }

            var shape = UnitPreviewShape.FromRig(rig);
            catalog.Register(unit.Preview, shape, shape.Size);
        }
    }

    private static HudShape Bar(Color color) => new((painter, rect, tint) =>
    {
        // A radius of half the height makes the ends semicircles: 12 for the 24-high bar.
        painter.FillRoundedRect(rect, rect.Height / 2f, Color.Multiply(color, tint));

        // A lighter upper half reads as a lit, rounded bar.
        var shine = new UiRect(rect.XMin, rect.YMin + (rect.Height * 0.55f), rect.Width, rect.Height * 0.3f);
        // On a 24-high bar the strip runs from 13.2 to 20.4, leaving a 3.6 margin at the top.
        painter.FillRect(shine, Color.Multiply(new Color(255, 255, 255, 60), tint));
    });

    private static void DrawGear(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(new Color(236, 240, 246), tint);
        var center = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        // Allocated once outside the loop and overwritten for each tooth, so stack use does not
        // grow with the tooth count.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth lie 45 degrees apart. For i = 2 the angle is 90 degrees, so along is (0,
            // 1) and across is (-1, 0).
            var angle = i * MathF.Tau / 8f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-along.Y, along.X);
            // The corners go round a trapezoid, wider at the root (0.16 of the radius to each
            // side) than at the tip (0.12).
            tooth[0] = center + (along * radius * 0.55f) - (across * radius * 0.16f);
            tooth[1] = center + (along * radius) - (across * radius * 0.12f);
            tooth[2] = center + (along * radius) + (across * radius * 0.12f);
            tooth[3] = center + (along * radius * 0.55f) + (across * radius * 0.16f);
            painter.FillPolygon(tooth, color);
        }

        // The disc reaches 0.72 of the radius and the tooth roots start at 0.55, so they overlap
        // without a gap and 0.28 of each tooth stands out.
        painter.FillCircle(center, radius * 0.72f, color);
        // The hole is a dark circle painted on top, not a cut-out, so it must come last.
        painter.FillCircle(center, radius * 0.3f, Color.Multiply(new Color(40, 48, 62), tint));
    }

    private static void DrawBolt(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(new Color(255, 236, 120), tint);
        // Maps fractions to the rectangle: in a 40 by 64 one at the origin, At(0.5, 0.42) is (20,
        // 26.88).
        Vector2 At(float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));

        // Two convex halves of the zigzag.
        Span<Vector2> upper = stackalloc Vector2[] { At(0.62f, 1f), At(0.12f, 0.42f), At(0.5f, 0.42f), At(0.78f, 0.58f) };
        // Both halves cover part of the band between 0.42 and 0.58 of the height, which joins them
        // without a seam.
        Span<Vector2> lower = stackalloc Vector2[] { At(0.5f, 0.58f), At(0.22f, 0.58f), At(0.38f, 0f), At(0.88f, 0.58f) };
        painter.FillPolygon(upper, color);
        painter.FillPolygon(lower, color);
    }

    private static void DrawWrench(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(new Color(236, 240, 246), tint);
        // The shorter side sets the scale, so the wrench keeps its proportions in a rectangle that
        // is not square.
        var size = MathF.Min(rect.Width, rect.Height);
        var from = rect.Center + new Vector2(-0.3f, -0.3f) * size;
        var to = rect.Center + new Vector2(0.22f, 0.22f) * size;
        painter.DrawLine(from, to, size * 0.16f, color);
        painter.FillCircle(to, size * 0.2f, color);
        // The dark notch reaches about 0.213 of the size from the head's centre, just past the
        // head's radius of 0.2, so it breaks the rim and opens the jaw. It must be painted after
        // the head.
        painter.FillCircle(to + new Vector2(0.08f, 0.08f) * size, size * 0.1f, Color.Multiply(new Color(40, 48, 62), tint));
        // The radius of 0.09 slightly exceeds half the handle's width, 0.08, and so rounds off its
        // end.
        painter.FillCircle(from, size * 0.09f, color);
    }
}
