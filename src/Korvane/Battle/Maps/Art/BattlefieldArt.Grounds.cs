/*
 * Paints the five ground pictures, from the soil upwards. A painter starts with Soil, which lays a
 * gradient and then Patches, adds a lane through Lane and Ruts or its own paving, and finishes
 * with details such as Craters and Dots. Later calls cover earlier ones, so this order matters.
 * Placement comes from Between and Scatter with an index and a salt, which makes it repeatable.
 * Helpers that take a salt treat it as the first of several consecutive ones.
 */
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

// Grounds: 180 x 56 units lying flat, x from -90 to 90 and y from the near edge (z -16) to the
// far edge (z 40). The battle lane runs along y 10.5 to 21.5; the camera sees the near part
// only around the middle (x 65 to 115) and ever more of the width further away.
public static partial class BattlefieldArt
{
    private const float GroundWidth = 180f;
    private const float GroundDepth = 56f;
    /// <summary>
    /// Turns world z into picture y by measuring from the near edge: a lane edge at z -5.5 with the
    /// ground starting at -16 gives 10.5.
    /// </summary>
    private const float LaneNear = BattleBackgroundLayout.LaneNearZ - BattleBackgroundLayout.GroundNearZ;
    private const float LaneFar = BattleBackgroundLayout.LaneFarZ - BattleBackgroundLayout.GroundNearZ;

    // Decoration is spread only where the camera can see it.
    private const float DetailLeft = 40f;
    private const float DetailRight = 140f;

    private static void RegisterGrounds(SpriteCatalog catalog)
    {
        var size = BattleBackgroundLayout.GroundSize;
        AddLayer(catalog, "ground_meadow", size, MeadowGround);
        AddLayer(catalog, "ground_mud", size, MudGround);
        AddLayer(catalog, "ground_ruins", size, RuinsGround);
        AddLayer(catalog, "ground_snow", size, SnowGround);
        AddLayer(catalog, "ground_dawn", size, DawnGround);
    }

    private static void MeadowGround(in ArtPen pen)
    {
        var grass = Rgb(104, 160, 78);
        Soil(pen, Rgb(92, 150, 70), Rgb(150, 190, 122), Rgb(118, 172, 86), Rgb(86, 140, 64), 80);
        Lane(pen, Rgb(170, 146, 100), grass, Rgb(142, 118, 80), 81);
        Craters(pen, 7, Rgb(120, 96, 64), Rgb(92, 72, 48), 82);
        Dots(pen, 160, Rgb(250, 246, 228), Rgb(250, 216, 96), 83);
    }

    private static void MudGround(in ArtPen pen)
    {
        Soil(pen, Rgb(100, 80, 58), Rgb(140, 124, 100), Rgb(112, 92, 66), Rgb(86, 68, 50), 84);
        Lane(pen, Rgb(84, 66, 48), Rgb(100, 80, 58), Rgb(66, 52, 38), 85);
        // Puddles may lie from one unit before the lane to six beyond it. The pale reflection is
        // drawn second and is small enough to stay inside its puddle: for r 2 it reaches 1.4 left
        // of the centre.
        for (var i = 0; i < 22; i++)
        {
            var x = Between(DetailLeft, DetailRight, i, 86);
            var y = Between(LaneNear - 1f, LaneFar + 6f, i, 87);
            var r = Between(0.8f, 2.2f, i, 88);
            pen.Ellipse(x, y, r, r * 0.6f, Rgb(92, 100, 104));
            pen.Ellipse(x - (r * 0.25f), y + (r * 0.12f), r * 0.45f, r * 0.18f, Rgb(150, 160, 166));
        }

        // Duckboards laid across the worst of the lane.
        for (var i = 0; i < 10; i++)
        {
            var x = Between(DetailLeft + 10f, DetailRight - 10f, i, 89);
            var y = Between(LaneNear + 1f, LaneFar - 4f, i, 90);
            // Five slats of 0.28 at a pitch of 0.4 make a board 1.88 wide. Since y is at most
            // LaneFar - 4 and a slat is 2.4 long, the board ends inside the lane.
            for (var slat = 0; slat < 5; slat++)
            {
                pen.Box(x + (slat * 0.4f), y, x + (slat * 0.4f) + 0.28f, y + 2.4f, Rgb(132, 100, 66));
            }
        }

        Craters(pen, 9, Rgb(78, 60, 44), Rgb(60, 46, 34), 91);
    }

    private static void RuinsGround(in ArtPen pen)
    {
        Soil(pen, Rgb(124, 112, 98), Rgb(164, 150, 134), Rgb(136, 124, 108), Rgb(112, 100, 88), 92);
        pen.Box(0f, LaneNear, GroundWidth, LaneFar, Rgb(104, 98, 94));
        // Eleven rows one unit apart fill the 11-unit lane. The 0.15 left between rows shows the
        // darker box beneath as joints.
        for (var row = 0; row < 11; row++)
        {
            var y = LaneNear + 0.1f + row;
            // Odd rows start half a stone pitch later, so vertical joints do not line up between
            // neighbouring rows.
            var shift = row % 2 == 0 ? 0f : 0.6f;
            for (var x = DetailLeft + 10f + shift; x < DetailRight - 10f; x += 1.2f)
            {
                // Derives a scatter index from the stone's place, so its look stays the same on
                // each draw. Neighbours in a row differ by 8 or 9 (x 50 gives 350, x 51.2 gives
                // 358), and the row term shifts the next row's sequence.
                var stone = (int)(x * 7f) + (row * 131);
                // Leaves out roughly one stone in eight, exposing the dark base. A second salt
                // picks the shade, so it does not follow from this test.
                if (Scatter(stone, 93) < 0.12f)
                {
                    continue;
                }

                pen.Box(x, y, x + 1.05f, y + 0.85f, Scatter(stone, 94) < 0.5f ? Rgb(146, 138, 130) : Rgb(132, 124, 118));
            }
        }

        for (var i = 0; i < 70; i++)
        {
            var x = Between(DetailLeft, DetailRight, i, 95);
            var y = Between(2f, 34f, i, 96);
            var s = Between(0.2f, 0.7f, i, 97);
            pen.Quad(x - s, y, x - (s * 0.3f), y + s, x + s, y + (s * 0.6f), x + (s * 0.7f), y - (s * 0.4f), Scatter(i, 98) < 0.5f ? Rgb(150, 110, 96) : Rgb(120, 114, 108));
        }

        Craters(pen, 6, Rgb(94, 86, 80), Rgb(70, 64, 60), 99);
    }

    private static void SnowGround(in ArtPen pen)
    {
        Soil(pen, Rgb(228, 236, 246), Rgb(210, 222, 238), Rgb(242, 246, 252), Rgb(200, 214, 234), 100);
        // The surround colour equals the near colour of the soil, which lets the ragged edges
        // merge with the snow around them.
        Lane(pen, Rgb(204, 206, 210), Rgb(228, 236, 246), Rgb(150, 140, 130), 101);
        for (var i = 0; i < 140; i++)
        {
            var x = Between(DetailLeft, DetailRight, i, 102);
            var y = Between(LaneNear + 0.5f, LaneFar - 0.5f, i, 103);
            pen.Ellipse(x, y, 0.16f, 0.24f, Rgb(176, 180, 190));
        }

        Craters(pen, 6, Rgb(170, 160, 150), Rgb(130, 118, 108), 104);
    }

    private static void DawnGround(in ArtPen pen)
    {
        var grass = Rgb(136, 164, 86);
        Soil(pen, Rgb(122, 156, 80), Rgb(190, 190, 132), Rgb(148, 174, 92), Rgb(112, 144, 74), 105);
        Lane(pen, Rgb(192, 166, 116), grass, Rgb(166, 140, 96), 106);
        Dots(pen, 220, Rgb(250, 184, 204), Rgb(255, 236, 150), 107);
    }

    /// <summary>The whole ground fading from <paramref name="near"/> to <paramref name="far"/>, with its patches.</summary>
    private static void Soil(in ArtPen pen, Color near, Color far, Color light, Color dark, int salt)
    {
        // The gradient covers the full picture and would wipe out anything drawn earlier, so Soil
        // has to be the first call of a painter.
        pen.Gradient(0f, 0f, GroundWidth, GroundDepth, near, far);
        Patches(pen, light, dark, salt);
    }

    /// <summary>The trodden lane the units walk along, with ragged edges of the surrounding ground and two wheel ruts.</summary>
    private static void Lane(in ArtPen pen, Color lane, Color surround, Color ruts, int salt)
    {
        pen.Box(0f, LaneNear, GroundWidth, LaneFar, lane);
        // Blots of the surrounding colour bite 0.1 to 0.9 units into both lane edges, hiding the
        // straight sides of the box. They are about 2.2 apart, and the far row is shifted by 1 so
        // the edges do not mirror each other.
        for (var i = 0; i < 45; i++)
        {
            var x = DetailLeft + (i * (DetailRight - DetailLeft) / 45f);
            pen.Ellipse(x, LaneNear + Between(-0.2f, 0.3f, i, salt), Between(1f, 2.2f, i, salt + 1), Between(0.3f, 0.6f, i, salt + 2), surround);
            pen.Ellipse(x + 1f, LaneFar + Between(-0.3f, 0.2f, i, salt + 3), Between(1f, 2.2f, i, salt + 4), Between(0.3f, 0.6f, i, salt + 5), surround);
        }

        Ruts(pen, ruts);
    }

    /// <summary>
    /// The ruts lie 3.1 and 7.6 units in from the near edge, which leaves them nearly centred in
    /// the lane and clear of the blots along its edges.
    /// </summary>
    private static void Ruts(in ArtPen pen, Color color)
    {
        pen.Box(0f, LaneNear + 3.1f, GroundWidth, LaneNear + 3.35f, color);
        pen.Box(0f, LaneNear + 7.6f, GroundWidth, LaneNear + 7.85f, color);
    }

    /// <summary>Soft blotches of lighter and darker ground so it does not read as one flat colour.</summary>
    private static void Patches(in ArtPen pen, Color light, Color dark, int salt)
    {
        for (var i = 0; i < 70; i++)
        {
            var x = Between(DetailLeft - 20f, DetailRight + 20f, i, salt);
            var y = Between(6f, GroundDepth - 6f, i, salt + 1);
            // Smaller near the camera, where the flat ground is seen largest.
            var r = Between(1.5f, 5f, i, salt + 2) * (0.3f + (0.7f * y / GroundDepth));
            // The depth factor is 0.375 at y 6 and 0.925 at y 50, so a drawn radius of 4 becomes
            // 1.5 or 3.7. Halving the height flattens the blotch.
            pen.Ellipse(x, y, r, r * 0.5f, i % 2 == 0 ? light : dark);
        }
    }

    /// <summary>
    /// Craters fall in and just around the lane. The rim goes first and the smaller hole on top;
    /// the hole sits slightly low, so more rim shows on the far side (0.4 against 0.3 for r 1).
    /// </summary>
    private static void Craters(in ArtPen pen, int count, Color rim, Color hole, int salt)
    {
        for (var i = 0; i < count; i++)
        {
            var x = Between(DetailLeft + 15f, DetailRight - 15f, i, salt);
            var y = Between(LaneNear - 1f, LaneFar + 3f, i, salt + 1);
            var r = Between(0.9f, 1.6f, i, salt + 2);
            pen.Ellipse(x, y, r * 1.25f, r, rim);
            pen.Ellipse(x, y - (r * 0.05f), r * 0.85f, r * 0.65f, hole);
        }
    }

    /// <summary>Small flowers or stones dotted over the ground outside the lane.</summary>
    private static void Dots(in ArtPen pen, int count, Color first, Color second, int salt)
    {
        // The count is the number of tries, not of dots drawn. Positions between y 10 and 22 are
        // dropped without a retry, about 40 percent, so 160 tries leave roughly 96.
        for (var i = 0; i < count; i++)
        {
            var x = Between(DetailLeft, DetailRight, i, salt);
            var y = Between(0f, 30f, i, salt + 1);
            if (y > LaneNear - 0.5f && y < LaneFar + 0.5f)
            {
                continue;
            }

            pen.Circle(x, y, 0.12f, i % 2 == 0 ? first : second);
        }
    }
}
