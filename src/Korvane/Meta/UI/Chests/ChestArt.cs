/*
 * Registers six vector pictures in a sprite catalog: a silver and a gold chest, each closed and
 * open, and two progress pips. Register binds each name to a drawing callback that captures its
 * colours, so nothing is painted until a shape is asked to draw. The callbacks place their parts
 * as fractions of the rectangle they receive, through At and Box, and multiply each colour by the
 * caller's tint. Later fills cover earlier ones, so the order of the painter calls is part of the
 * picture.
 */
using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Meta.UI.Chests;

/// <summary>
/// The chests as the chest screen and the win-battle chest show them, drawn as shapes: silver and
/// gold, closed and thrown open, and the pips that count the wins towards the next chest.
/// </summary>
public static class ChestArt
{
    /// <summary>
    /// Register uses these strings as catalog keys, so a lookup that spells one out must change
    /// together with it.
    /// </summary>
    public const string SilverClosedName = "chest_silver_closed";
    public const string SilverOpenedName = "chest_silver_opened";
    public const string GoldClosedName = "chest_gold_closed";
    public const string GoldOpenedName = "chest_gold_opened";
    public const string ProgressEmptyName = "chest_progress_empty";
    public const string ProgressFullName = "chest_progress_full";

    /// <summary>
    /// Handed to the catalog with each shape; the drawing methods take their proportions from the
    /// rectangle they are given, so a change here does not move any part within it.
    /// </summary>
    private static readonly Vector2 ChestSize = new(256f, 256f);
    private static readonly Vector2 PipSize = new(64f, 64f);
    private static readonly Color Gold = new(255, 206, 84);
    private static readonly Color GoldShade = new(206, 150, 44);
    private static readonly Color Silver = new(206, 214, 224);
    private static readonly Color SilverShade = new(140, 150, 164);
    private static readonly Color Wood = new(140, 92, 52);
    private static readonly Color WoodShade = new(98, 62, 34);
    private static readonly Color Inside = new(46, 28, 18);
    private static readonly Color Lock = new(60, 48, 36);
    private static readonly Color Spark = new(255, 250, 220);
    private static readonly Color PipRim = new(20, 26, 34, 220);
    private static readonly Color PipEmpty = new(70, 84, 108);
    private static readonly Color PipFull = new(96, 210, 104);

    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(SilverClosedName, new HudShape((painter, rect, tint) => DrawClosed(painter, rect, tint, Silver, SilverShade)), ChestSize);
        catalog.Register(SilverOpenedName, new HudShape((painter, rect, tint) => DrawOpened(painter, rect, tint, Silver, SilverShade)), ChestSize);
        catalog.Register(GoldClosedName, new HudShape((painter, rect, tint) => DrawClosed(painter, rect, tint, Gold, GoldShade)), ChestSize);
        catalog.Register(GoldOpenedName, new HudShape((painter, rect, tint) => DrawOpened(painter, rect, tint, Gold, GoldShade)), ChestSize);
        catalog.Register(ProgressEmptyName, new HudShape((painter, rect, tint) => DrawPip(painter, rect, tint, PipEmpty)), PipSize);
        catalog.Register(ProgressFullName, new HudShape((painter, rect, tint) => DrawPip(painter, rect, tint, PipFull)), PipSize);
    }

    /// <summary>
    /// Fractions count from the rectangle's minimum corner, and larger y is higher on the chest:
    /// the body starts at 0.06 and the closed lid at 0.52.
    /// </summary>
    private static Vector2 At(UiRect rect, float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));

    /// <summary>
    /// For a rectangle 256 wide, x 0.1 and width 0.8 start 25.6 from the left edge and span 204.8,
    /// leaving an equal margin on the right.
    /// </summary>
    private static UiRect Box(UiRect rect, float x, float y, float width, float height) =>
        new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height), width * rect.Width, height * rect.Height);

    /// <summary>The body every chest shares: wooden box, metal corners and band.</summary>
    private static void DrawBody(UiPainter painter, UiRect rect, Color tint, Color metal, Color metalShade)
    {
        painter.FillRoundedRect(Box(rect, 0.1f, 0.06f, 0.8f, 0.48f), rect.Width * 0.04f, Color.Multiply(Wood, tint));
        painter.FillRect(Box(rect, 0.1f, 0.28f, 0.8f, 0.05f), Color.Multiply(WoodShade, tint));
        painter.FillRect(Box(rect, 0.1f, 0.48f, 0.8f, 0.07f), Color.Multiply(metalShade, tint));
        // Each strip is 0.1 wide, so they cover 0.1 to 0.2 and 0.8 to 0.9, flush with the box's
        // sides. They come after the band and cover its ends.
        foreach (var x in new[] { 0.1f, 0.8f })
        {
            painter.FillRect(Box(rect, x, 0.06f, 0.1f, 0.49f), Color.Multiply(metal, tint));
        }
    }

    /// <summary>Lid down, lock plate on the front.</summary>
    private static void DrawClosed(UiPainter painter, UiRect rect, Color tint, Color metal, Color metalShade)
    {
        DrawBody(painter, rect, tint, metal, metalShade);
        // Starts at 0.52, just under the body's top at 0.54, so the overlap leaves no gap between
        // lid and box.
        var lid = Box(rect, 0.1f, 0.52f, 0.8f, 0.3f);
        painter.FillRoundedRect(lid, rect.Width * 0.14f, Color.Multiply(WoodShade, tint));
        painter.FillRect(Box(rect, 0.1f, 0.52f, 0.8f, 0.06f), Color.Multiply(metalShade, tint));
        foreach (var x in new[] { 0.1f, 0.8f })
        {
            painter.FillRect(Box(rect, x, 0.52f, 0.1f, 0.26f), Color.Multiply(metal, tint));
        }

        // Drawn last because the plate spans the seam, from 0.36 to 0.6; the keyhole sits at its
        // centre, 0.41 + 0.18 / 2 = 0.5 across and 0.36 + 0.24 / 2 = 0.48 up.
        painter.FillRoundedRect(Box(rect, 0.41f, 0.36f, 0.18f, 0.24f), rect.Width * 0.03f, Color.Multiply(metal, tint));
        painter.FillCircle(At(rect, 0.5f, 0.48f), rect.Width * 0.035f, Color.Multiply(Lock, tint));
    }

    /// <summary>Lid thrown back over the dark inside, sparks rising from what it holds.</summary>
    private static void DrawOpened(UiPainter painter, UiRect rect, Color tint, Color metal, Color metalShade)
    {
        var lid = Box(rect, 0.14f, 0.66f, 0.72f, 0.22f);
        painter.FillRoundedRect(lid, rect.Width * 0.08f, Color.Multiply(WoodShade, tint));
        painter.FillRect(Box(rect, 0.14f, 0.8f, 0.72f, 0.05f), Color.Multiply(metalShade, tint));
        // Must precede the body, whose band reaches 0.55 and hides the lower part, leaving a dark
        // strip from 0.55 to 0.62 visible.
        painter.FillRoundedRect(Box(rect, 0.12f, 0.5f, 0.76f, 0.12f), rect.Width * 0.03f, Color.Multiply(Inside, tint));
        DrawBody(painter, rect, tint, metal, metalShade);
        painter.FillRoundedRect(Box(rect, 0.41f, 0.3f, 0.18f, 0.16f), rect.Width * 0.03f, Color.Multiply(metal, tint));
        // Each entry is centre x, centre y and radius as a share of the width. They are painted
        // last, since their centres lie over the raised lid.
        foreach (var (x, y, size) in new[] { (0.3f, 0.72f, 0.035f), (0.52f, 0.8f, 0.05f), (0.7f, 0.7f, 0.03f) })
        {
            painter.FillCircle(At(rect, x, y), rect.Width * size, Color.Multiply(Spark, tint));
        }
    }

    /// <summary>A round pip in a dark rim.</summary>
    private static void DrawPip(UiPainter painter, UiRect rect, Color tint, Color fill)
    {
        // The smaller disc covers the middle of this one, leaving a ring 0.46 - 0.34 = 0.12 of the
        // width, or 7.68 at a width of 64.
        painter.FillCircle(rect.Center, rect.Width * 0.46f, Color.Multiply(PipRim, tint));
        painter.FillCircle(rect.Center, rect.Width * 0.34f, Color.Multiply(fill, tint));
    }
}
