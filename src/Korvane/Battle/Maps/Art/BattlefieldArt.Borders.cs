/*
 * Paints the five strips of fence, wall, snow or shrubs that edge the battlefield. RegisterBorders
 * hands each painter to the catalog as a delegate, and DrawnShape.Draw runs it later with a fresh
 * pen. Inside a painter the order of calls is the depth order: whatever is drawn later covers what
 * came before. Regular parts are placed by loops, irregular ones by Between and Scatter, which
 * depend only on an index and a salt, so a picture holds still from draw to draw.
 */
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

// Borders: 90 x 1.6 units standing on the ground along the field, once behind the battle line and
// once, a little lower, in front of it.
public static partial class BattlefieldArt
{
    /// <summary>
    /// The painters lay out their art to this width, while registration passes
    /// BattleBackgroundLayout.BorderSize as the design size. Change both together, or the strip
    /// ends short of its rectangle or runs beyond it.
    /// </summary>
    private const float BorderWidth = 90f;

    private static void RegisterBorders(SpriteCatalog catalog)
    {
        var size = BattleBackgroundLayout.BorderSize;
        AddLayer(catalog, "border_meadow", size, MeadowBorder);
        AddLayer(catalog, "border_mud", size, MudBorder);
        AddLayer(catalog, "border_ruins", size, RuinsBorder);
        AddLayer(catalog, "border_snow", size, SnowBorder);
        AddLayer(catalog, "border_dawn", size, DawnBorder);
    }

    private static void MeadowBorder(in ArtPen pen)
    {
        var post = Rgb(116, 84, 54);
        var rail = Rgb(152, 114, 72);
        pen.Box(0f, 0.52f, BorderWidth, 0.64f, rail);
        pen.Box(0f, 1f, BorderWidth, 1.12f, rail);
        // Posts stand at 0.5, 3.5 and so on up to 87.5, thirty in all, and come after the rails so
        // that they cover them.
        for (var x = 0.5f; x < BorderWidth; x += 3f)
        {
            pen.Box(x - 0.09f, 0f, x + 0.09f, 1.32f, post);
            pen.Triangle(x - 0.09f, 1.32f, x, 1.42f, x + 0.09f, 1.32f, post);
        }

        GrassFringe(pen, Rgb(84, 142, 70), Rgb(112, 170, 86), 1);
        for (var i = 0; i < 40; i++)
        {
            var x = Between(0f, BorderWidth, i, 50);
            pen.Circle(x, Between(0.1f, 0.3f, i, 51), 0.07f, Scatter(i, 52) < 0.5f ? Rgb(250, 246, 230) : Rgb(250, 214, 90));
        }
    }

    private static void MudBorder(in ArtPen pen)
    {
        var stake = Rgb(96, 76, 56);
        var wire = Rgb(70, 68, 66);
        for (var x = 1.5f; x < BorderWidth; x += 4f)
        {
            pen.Line(x - 0.6f, 0f, x + 0.6f, 1.3f, 0.12f, stake);
            pen.Line(x + 0.6f, 0f, x - 0.6f, 1.3f, 0.12f, stake);
        }

        pen.Box(0f, 0.62f, BorderWidth, 0.67f, wire);
        pen.Box(0f, 1.05f, BorderWidth, 1.1f, wire);
        // Barbs are short slanted strokes centred on each wire. The upper ones sit 0.28 further
        // right, so the two strands do not line up.
        for (var x = 0.3f; x < BorderWidth; x += 0.7f)
        {
            pen.Line(x - 0.08f, 0.56f, x + 0.08f, 0.74f, 0.04f, wire);
            pen.Line(x + 0.2f, 0.99f, x + 0.36f, 1.17f, 0.04f, wire);
        }

        // Mounds are 3.1 apart with half-widths of 0.8 to 1.6, so some neighbours touch and others
        // leave a gap. Drawn last, they bury the feet of the stakes.
        for (var i = 0; i < 30; i++)
        {
            pen.Dome(i * 3.1f, 0f, Between(0.8f, 1.6f, i, 53), Between(0.15f, 0.35f, i, 54), Rgb(92, 72, 52));
        }
    }

    private static void RuinsBorder(in ArtPen pen)
    {
        var brick = Rgb(150, 112, 98);
        var mortar = Rgb(118, 88, 80);
        var x = 0f;
        var i = 0;
        // Each pass moves x by at least 2.6 (width 2 plus gap 0.6), which ends the loop. The index
        // i must advance too, or all stretches of wall would get the same measurements.
        while (x < BorderWidth)
        {
            var width = Between(2f, 4.5f, i, 55);
            var left = Between(0.4f, 1.4f, i, 56);
            var right = Between(0.3f, 1.3f, i, 57);
            pen.Quad(x, 0f, x, left, x + width, right, x + width, 0f, brick);
            // Mortar lines start only below the lower of the two ends, because the top slopes.
            // With left 1.0 and right 0.6 they lie at 0.25 and 0.5.
            for (var row = 0.25f; row < MathF.Min(left, right); row += 0.25f)
            {
                pen.Box(x, row, x + width, row + 0.04f, mortar);
            }

            x += width + Between(0.6f, 2f, i, 58);
            i++;
        }

        for (var k = 0; k < 45; k++)
        {
            var rx = Between(0f, BorderWidth, k, 59);
            var size = Between(0.12f, 0.3f, k, 60);
            pen.Quad(rx - size, 0f, rx - (size * 0.6f), size, rx + (size * 0.7f), size * 0.8f, rx + size, 0f, Scatter(k, 61) < 0.5f ? Rgb(128, 118, 112) : Rgb(150, 112, 98));
        }
    }

    private static void SnowBorder(in ArtPen pen)
    {
        var post = Rgb(98, 80, 66);
        var wire = Rgb(88, 90, 98);
        pen.Box(0f, 0.6f, BorderWidth, 0.64f, wire);
        pen.Box(0f, 1.02f, BorderWidth, 1.06f, wire);
        for (var x = 0.8f; x < BorderWidth; x += 3.2f)
        {
            pen.Box(x - 0.08f, 0f, x + 0.08f, 1.3f, post);
            pen.Ellipse(x, 1.33f, 0.13f, 0.06f, Rgb(250, 252, 255));
        }

        // Drifts come after the posts and wires to hide the post feet. Centres run from 0 to 89.1
        // in steps of 2.7.
        for (var i = 0; i < 34; i++)
        {
            pen.Dome(i * 2.7f, 0f, Between(0.9f, 1.7f, i, 62), Between(0.2f, 0.42f, i, 63), Rgb(244, 248, 252));
        }
    }

    private static void DawnBorder(in ArtPen pen)
    {
        var post = Rgb(130, 96, 66);
        pen.Box(0f, 0.5f, BorderWidth, 0.6f, Rgb(164, 124, 84));
        for (var x = 0.6f; x < BorderWidth; x += 2.4f)
        {
            pen.Box(x - 0.08f, 0f, x + 0.08f, 0.85f, post);
        }

        // Each bush dips slightly below the ground line so that it does not float: with r 0.5 it
        // spans y -0.025 to 0.725. The lighter ellipse must follow the dark one to show as a
        // highlight.
        for (var i = 0; i < 26; i++)
        {
            var x = Between(0f, BorderWidth, i, 64);
            var r = Between(0.35f, 0.6f, i, 65);
            pen.Ellipse(x, r * 0.7f, r, r * 0.75f, Rgb(104, 140, 80));
            pen.Ellipse(x - (r * 0.2f), r * 0.85f, r * 0.5f, r * 0.4f, Rgb(132, 166, 96));
        }

        GrassFringe(pen, Rgb(112, 150, 80), Rgb(140, 176, 96), 2);
        for (var i = 0; i < 50; i++)
        {
            pen.Circle(Between(0f, BorderWidth, i, 66), Between(0.12f, 0.5f, i, 67), 0.07f, Scatter(i, 68) < 0.5f ? Rgb(250, 180, 200) : Rgb(255, 236, 150));
        }
    }

    /// <summary>Blades of grass along the bottom edge.</summary>
    private static void GrassFringe(in ArtPen pen, Color dark, Color light, int salt)
    {
        // Blades are spaced 0.9 apart and then nudged right by up to 0.5, which looks uneven but
        // leaves no large holes. The salt shifts three scatter series (position, height, lean), so
        // another salt gives another fringe.
        for (var i = 0; i < 100; i++)
        {
            var x = (i * 0.9f) + Between(0f, 0.5f, i, salt + 70);
            var height = Between(0.15f, 0.4f, i, salt + 71);
            pen.Triangle(x - 0.16f, 0f, x + Between(-0.1f, 0.1f, i, salt + 72), height, x + 0.16f, 0f, i % 2 == 0 ? dark : light);
        }
    }
}
