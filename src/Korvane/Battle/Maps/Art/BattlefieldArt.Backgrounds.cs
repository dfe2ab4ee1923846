/*
 * Draws five far backdrops from plain shapes and registers each drawing under its sprite name,
 * with one shared design size. Nothing is blended or sorted by depth, so order is depth: distant
 * ridges or mountains come first, then buildings and trees, then a strip across the full width.
 * Positions and sizes that vary come from Between and Scatter, given a loop index and a salt. The
 * drawings keep no state between calls. Salts 21 to 48 are taken here, and Ridge also uses its own
 * salt plus 100 and plus 200, so a new element needs a number outside those to avoid repeating
 * another's pattern.
 */
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

// Far backgrounds: 200 x 18 units behind the ground's far edge, the ground line at y 8. The ground
// hides everything below about y 7.5; the camera sees x 40 to 160.
public static partial class BattlefieldArt
{
    /// <summary>
    /// Must equal the width in BackgroundSize: ridges are spaced by it and the closing strips end
    /// at it, so a smaller value would leave the right edge bare.
    /// </summary>
    private const float HillsWidth = 200f;
    private const float Horizon = BattleBackgroundLayout.BackgroundGroundLine;

    private static void RegisterBackgrounds(SpriteCatalog catalog)
    {
        var size = BattleBackgroundLayout.BackgroundSize;
        AddLayer(catalog, "hills_meadow", size, MeadowHills);
        AddLayer(catalog, "hills_mud", size, MudHills);
        AddLayer(catalog, "hills_ruins", size, RuinsTown);
        AddLayer(catalog, "hills_snow", size, SnowMountains);
        AddLayer(catalog, "hills_dawn", size, DawnHills);
    }

    private static void MeadowHills(in ArtPen pen)
    {
        Ridge(pen, Rgb(160, 198, 166), 11, 12f, 3.5f, 5.5f, 21);
        // Same colour as the closing strip, so the near hills and the strip read as one meadow.
        Ridge(pen, Rgb(122, 176, 106), 15, 9f, 1.8f, 3.4f, 22);
        House(pen, 118f, Horizon + 1.6f, Rgb(236, 226, 200), Rgb(186, 84, 64));
        House(pen, 64f, Horizon + 1.2f, Rgb(226, 216, 190), Rgb(160, 90, 70));
        for (var i = 0; i < 26; i++)
        {
            var x = Between(20f, 180f, i, 23);
            var height = Between(1.2f, 2.2f, i, 24);
            var ground = Horizon + Between(0.4f, 1.4f, i, 25);
            pen.Box(x - 0.12f, ground, x + 0.12f, ground + (height * 0.5f), Rgb(92, 72, 52));
            // The crown reaches down over the trunk's top so that no gap shows. At height 2 the
            // trunk ends 1 above the ground and the crown spans 0.5 to 2.3.
            pen.Ellipse(x, ground + (height * 0.7f), height * 0.42f, height * 0.45f, Rgb(70, 128, 70));
            pen.Ellipse(x - (height * 0.1f), ground + (height * 0.8f), height * 0.25f, height * 0.25f, Rgb(96, 154, 86));
        }

        // Has to come last: it covers the feet of trees rooted lower than 0.6 above the horizon
        // and fills the dips between hills.
        pen.Box(0f, 0f, HillsWidth, Horizon + 0.6f, Rgb(122, 176, 106));
    }

    private static void MudHills(in ArtPen pen)
    {
        Ridge(pen, Rgb(156, 144, 120), 10, 13f, 2.6f, 4.2f, 26);
        Ridge(pen, Rgb(122, 104, 80), 16, 8f, 1.2f, 2.6f, 27);
        for (var i = 0; i < 22; i++)
        {
            var x = Between(20f, 180f, i, 28);
            var ground = Horizon + Between(0.3f, 1.2f, i, 29);
            DeadTree(pen, x, ground, Between(1.6f, 2.8f, i, 30), Rgb(70, 58, 46));
        }

        pen.Box(0f, 0f, HillsWidth, Horizon + 0.5f, Rgb(122, 104, 80));
    }

    private static void RuinsTown(in ArtPen pen)
    {
        Ridge(pen, Rgb(168, 128, 118), 9, 14f, 1.8f, 3f, 31);
        var wall = Rgb(108, 90, 94);
        var light = Rgb(255, 178, 90);
        for (var i = 0; i < 24; i++)
        {
            var x = 14f + (i * 7.4f) + Between(-1.5f, 1.5f, i, 32);
            var width = Between(3f, 5.5f, i, 33);
            var left = Between(1.5f, 4.2f, i, 34);
            var right = Between(1.2f, 4.4f, i, 35);
            // The two top corners get separate heights, which gives each house a slanted, broken
            // top edge.
            pen.Quad(x, Horizon - 0.5f, x, Horizon + left, x + width, Horizon + right, x + width, Horizon - 0.5f, wall);
            // Measured from the lower side of the slanted top, so windows stay inside the wall.
            // With sides 4 and 3 the limit is 2.4: rows ending at 1.0 and 2.1 fit, the third at
            // 3.2 does not. A lower side under 1.6 gets no windows.
            var top = MathF.Min(left, right) - 0.6f;
            for (var row = 0; row < 3; row++)
            {
                var y = Horizon + 0.5f + (row * 1.1f);
                if (y + 0.5f > Horizon + top)
                {
                    break;
                }

                for (var column = 0; column < 2; column++)
                {
                    // Keeps 0.7 of wall outside both columns at any width: for width 3 the windows
                    // span 0.7 to 1.3 and 1.7 to 2.3.
                    var windowX = x + 0.7f + (column * (width - 2f));
                    var lit = Scatter((i * 7) + (row * 3) + column, 36) < 0.25f;
                    pen.Box(windowX, y, windowX + 0.6f, y + 0.55f, lit ? light : Rgb(62, 52, 58));
                }
            }
        }

        // The church whose spire was shot away.
        pen.Box(96f, Horizon - 0.5f, 99f, Horizon + 6.2f, Rgb(96, 80, 86));
        pen.Triangle(96f, Horizon + 6.2f, 97.2f, Horizon + 7.8f, 99f, Horizon + 6.2f, Rgb(96, 80, 86));
        pen.Box(97f, Horizon + 4f, 98f, Horizon + 5.2f, Rgb(60, 48, 54));
        pen.Box(0f, 0f, HillsWidth, Horizon + 0.4f, Rgb(118, 100, 96));
    }

    private static void SnowMountains(in ArtPen pen)
    {
        var snow = Rgb(232, 240, 248);
        var shadow = Rgb(182, 198, 224);
        for (var i = 0; i < 14; i++)
        {
            var x = 8f + (i * 14f) + Between(-3f, 3f, i, 37);
            var height = Between(4.5f, 9f, i, 38);
            var half = height * Between(1.1f, 1.5f, i, 39);
            pen.Triangle(x - half, Horizon - 1f, x, Horizon + height, x + half, Horizon - 1f, snow);
            // Shares the peak and right foot with the snow triangle, so it stays within it and
            // shades the right flank. With a half width of 7.5 the shade starts 1.5 right of the
            // peak.
            pen.Triangle(x, Horizon + height, x + half, Horizon - 1f, x + (half * 0.2f), Horizon - 1f, shadow);
        }

        Ridge(pen, Rgb(214, 226, 240), 16, 8f, 1f, 2.2f, 40);
        for (var i = 0; i < 40; i++)
        {
            var x = Between(15f, 185f, i, 41);
            var ground = Horizon + Between(0.2f, 1.2f, i, 42);
            Pine(pen, x, ground, Between(1f, 1.9f, i, 43));
        }

        pen.Box(0f, 0f, HillsWidth, Horizon + 0.5f, Rgb(214, 226, 240));
    }

    private static void DawnHills(in ArtPen pen)
    {
        Ridge(pen, Rgb(196, 160, 180), 10, 13f, 3f, 5f, 44);
        Ridge(pen, Rgb(150, 150, 120), 15, 9f, 1.5f, 3f, 45);
        Windmill(pen, 104f, Horizon + 2.2f);
        for (var i = 0; i < 18; i++)
        {
            var x = Between(20f, 180f, i, 46);
            // Leaves the windmill clear; 104 must match the x passed to Windmill above. Sails
            // reach 2.4 sideways and crowns at most 0.8, so 5 leaves a gap. Skipped trees are not
            // placed elsewhere.
            if (MathF.Abs(x - 104f) < 5f)
            {
                continue;
            }

            var ground = Horizon + Between(0.4f, 1.4f, i, 47);
            var height = Between(1.2f, 2f, i, 48);
            pen.Box(x - 0.1f, ground, x + 0.1f, ground + (height * 0.5f), Rgb(90, 76, 70));
            pen.Ellipse(x, ground + (height * 0.72f), height * 0.4f, height * 0.42f, Rgb(112, 122, 92));
        }

        pen.Box(0f, 0f, HillsWidth, Horizon + 0.6f, Rgb(150, 150, 120));
    }

    /// <summary>A row of overlapping round hills whose tops lie <paramref name="low"/> to <paramref name="high"/> above the ground line.</summary>
    private static void Ridge(in ArtPen pen, Color color, int count, float width, float low, float high, int salt)
    {
        var step = HillsWidth / count;
        // Runs one hill past each end so the edges are not left bare: with 10 hills the step is 20
        // and the unshifted centres go from -10 to 210. Adding 2 to the index makes it start at 1.
        for (var i = -1; i <= count; i++)
        {
            var x = (i + 0.5f) * step + Between(-step * 0.3f, step * 0.3f, i + 2, salt);
            var height = Between(low, high, i + 2, salt + 100);
            // The dome's base is sunk 1 below the ground line and its radius is 1 larger, so the
            // top lands exactly at the chosen height. The factor scales a radius, so width is the
            // narrowest full width: 12 gives hills 12 to 18 across.
            pen.Dome(x, Horizon - 1f, width * Between(0.5f, 0.75f, i + 2, salt + 200), height + 1f, color);
        }
    }

    /// <summary>
    /// Here x is the left wall, not the middle as for pines and the windmill.
    /// </summary>
    private static void House(in ArtPen pen, float x, float ground, Color wall, Color roof)
    {
        pen.Box(x, ground, x + 2.6f, ground + 1.5f, wall);
        pen.Triangle(x - 0.3f, ground + 1.5f, x + 1.3f, ground + 2.6f, x + 2.9f, ground + 1.5f, roof);
        pen.Box(x + 0.5f, ground + 0.5f, x + 0.9f, ground + 0.9f, Rgb(80, 90, 110));
        pen.Box(x + 1.6f, ground, x + 2.1f, ground + 1f, Rgb(110, 80, 60));
    }

    private static void DeadTree(in ArtPen pen, float x, float ground, float height, Color bark)
    {
        pen.Line(x, ground, x + (height * 0.08f), ground + height, 0.2f, bark);
        // Branches start on the leaning trunk: at 0.55 of the height it has drifted about 0.04 of
        // the height sideways. Changing the lean means moving both branch roots.
        pen.Line(x + (height * 0.04f), ground + (height * 0.55f), x - (height * 0.3f), ground + (height * 0.85f), 0.12f, bark);
        pen.Line(x + (height * 0.06f), ground + (height * 0.7f), x + (height * 0.35f), ground + (height * 0.95f), 0.1f, bark);
    }

    private static void Pine(in ArtPen pen, float x, float ground, float height)
    {
        var needles = Rgb(58, 96, 84);
        pen.Box(x - 0.08f, ground, x + 0.08f, ground + (height * 0.2f), Rgb(92, 72, 60));
        for (var tier = 0; tier < 3; tier++)
        {
            // Tiers start at 0.15, 0.40 and 0.65 of the height and each rises 0.42, so each
            // overlaps the one below and the tip ends at 1.07.
            var bottom = ground + (height * (0.15f + (tier * 0.25f)));
            var half = height * (0.32f - (tier * 0.08f));
            pen.Triangle(x - half, bottom, x, bottom + (height * 0.42f), x + half, bottom, needles);
            // Snow juts slightly past the left edge of the needles but stops short of the right
            // one.
            pen.Triangle(x - (half * 0.7f), bottom + (height * 0.18f), x, bottom + (height * 0.42f), x + (half * 0.3f), bottom + (height * 0.24f), Rgb(236, 242, 248));
        }
    }

    private static void Windmill(in ArtPen pen, float x, float ground)
    {
        var body = Rgb(120, 100, 110);
        pen.Quad(x - 1f, ground, x - 0.6f, ground + 3.4f, x + 0.6f, ground + 3.4f, x + 1f, ground, body);
        pen.Triangle(x - 0.8f, ground + 3.4f, x, ground + 4.2f, x + 0.8f, ground + 3.4f, Rgb(100, 80, 92));
        // The hub sits just under the wall top, and the lower sail tips stay 0.9 above the ground.
        // The hub disc is drawn last to cover the crossing.
        var hubY = ground + 3.3f;
        var sail = Rgb(232, 214, 196);
        pen.Line(x - 2.4f, hubY - 2.4f, x + 2.4f, hubY + 2.4f, 0.35f, sail);
        pen.Line(x - 2.4f, hubY + 2.4f, x + 2.4f, hubY - 2.4f, 0.35f, sail);
        pen.Circle(x, hubY, 0.25f, Rgb(80, 64, 70));
    }
}
