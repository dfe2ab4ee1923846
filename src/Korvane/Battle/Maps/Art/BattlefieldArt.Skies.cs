/*
 * Paints the five sky pictures from back to front: the colour ramp, then the sun with its halo,
 * then clouds or smoke, and last any rain or snow. Four painters get their ramp from SkyGradient,
 * while DawnSky builds its own from three colours. Many shapes are translucent, so their order
 * affects the blended colour as well as what is hidden. Between supplies fixed offsets from an
 * index and a salt; nothing here depends on time, so clouds and flakes do not move.
 */
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

// Skies: 400 x 70 units standing far behind the field; the camera sees roughly y 22 to 40 of it,
// x 60 to 340, above the hills.
public static partial class BattlefieldArt
{
    /// <summary>
    /// These two must agree with BattleBackgroundLayout.SkySize, which registration passes as the
    /// design size, or the painted sky will not fit its rectangle.
    /// </summary>
    private const float SkyWidth = 400f;
    private const float SkyHeight = 70f;

    private static void RegisterSkies(SpriteCatalog catalog)
    {
        var size = BattleBackgroundLayout.SkySize;
        AddLayer(catalog, "sky_meadow", size, MeadowSky);
        AddLayer(catalog, "sky_mud", size, MudSky);
        AddLayer(catalog, "sky_ruins", size, RuinsSky);
        AddLayer(catalog, "sky_snow", size, SnowSky);
        AddLayer(catalog, "sky_dawn", size, DawnSky);
    }

    private static void MeadowSky(in ArtPen pen)
    {
        SkyGradient(pen, Rgb(196, 228, 242), Rgb(92, 160, 226));
        // The faint, larger circle is the halo and has to come before the solid disc, or it would
        // tint it.
        pen.Circle(262f, 35f, 4.2f, Rgb(255, 248, 214, 90));
        pen.Circle(262f, 35f, 2.8f, Rgb(255, 244, 190));
        var white = Rgb(255, 255, 255, 235);
        var shade = Rgb(214, 230, 242, 235);
        // Even steps of 38 with at most 8 of shift keep centres 22 to 54 apart. Clouds are at most
        // 17 wide, so they do not overlap.
        for (var i = 0; i < 9; i++)
        {
            Cloud(pen, 40f + (i * 38f) + Between(-8f, 8f, i, 1), Between(29f, 37f, i, 2), Between(10f, 17f, i, 3), white, shade);
        }
    }

    private static void MudSky(in ArtPen pen)
    {
        SkyGradient(pen, Rgb(178, 172, 152), Rgb(108, 110, 108));
        pen.Circle(230f, 33f, 2.6f, Rgb(230, 220, 180, 110));
        var grey = Rgb(132, 130, 124, 230);
        var dark = Rgb(104, 102, 98, 230);
        // Here centres can be as close as 20 while clouds are 16 to 26 wide, so some merge into a
        // heavier cover.
        for (var i = 0; i < 12; i++)
        {
            Cloud(pen, 20f + (i * 32f) + Between(-6f, 6f, i, 4), Between(31f, 39f, i, 5), Between(16f, 26f, i, 6), grey, dark);
        }

        // Drizzle streaks in front of the clouds.
        for (var i = 0; i < 90; i++)
        {
            var x = Between(40f, 360f, i, 7);
            var y = Between(20f, 36f, i, 8);
            pen.Line(x, y, x - 0.6f, y - 2.2f, 0.12f, Rgb(200, 200, 196, 90));
        }
    }

    private static void RuinsSky(in ArtPen pen)
    {
        SkyGradient(pen, Rgb(238, 164, 104), Rgb(92, 74, 96));
        pen.Circle(150f, 27f, 5.5f, Rgb(255, 196, 120, 70));
        pen.Circle(150f, 27f, 3.2f, Rgb(255, 214, 150, 200));

        // Smoke rising from the burning town, leaning with the wind.
        for (var plume = 0; plume < 6; plume++)
        {
            var baseX = 50f + (plume * 58f) + Between(-10f, 10f, plume, 9);
            // Each puff is higher, further right, larger and fainter than the last: the seventh is
            // 15.6 up, has radius 5.8 and alpha 66. Alpha drops by 14 per puff and would fall
            // below zero at the twelfth, which the byte cast in Rgb cannot hold.
            for (var puff = 0; puff < 7; puff++)
            {
                var rise = puff * 2.6f;
                var radius = 1.6f + (puff * 0.7f);
                pen.Ellipse(baseX + (rise * 0.8f), 22f + rise, radius * 1.3f, radius, Rgb(70, 60, 66, 150 - (puff * 14)));
            }
        }
    }

    private static void SnowSky(in ArtPen pen)
    {
        SkyGradient(pen, Rgb(230, 238, 246), Rgb(152, 182, 218));
        pen.Circle(120f, 36f, 3.6f, Rgb(255, 255, 255, 110));
        var white = Rgb(246, 249, 252, 200);
        var shade = Rgb(214, 224, 236, 200);
        for (var i = 0; i < 7; i++)
        {
            Cloud(pen, 60f + (i * 46f) + Between(-8f, 8f, i, 10), Between(33f, 39f, i, 11), Between(14f, 22f, i, 12), white, shade);
        }

        // Flakes follow the clouds so that they show in front of them.
        for (var i = 0; i < 160; i++)
        {
            pen.Circle(Between(40f, 360f, i, 13), Between(18f, 42f, i, 14), Between(0.12f, 0.26f, i, 15), Rgb(255, 255, 255, 210));
        }
    }

    private static void DawnSky(in ArtPen pen)
    {
        // Three bands meet at y 24 and 44, and each starts with the colour the one below ends in.
        // Change such a pair together or a seam appears.
        pen.Gradient(0f, 0f, SkyWidth, 24f, Rgb(255, 206, 150), Rgb(252, 184, 156));
        pen.Gradient(0f, 24f, SkyWidth, 44f, Rgb(252, 184, 156), Rgb(124, 144, 206));
        pen.Box(0f, 44f, SkyWidth, SkyHeight, Rgb(124, 144, 206));
        pen.Circle(228f, 25f, 7f, Rgb(255, 236, 170, 70));
        pen.Circle(228f, 25f, 4.4f, Rgb(255, 232, 160));
        var pink = Rgb(255, 196, 196, 220);
        var lilac = Rgb(214, 160, 184, 220);
        for (var i = 0; i < 8; i++)
        {
            var y = Between(30f, 38f, i, 16);
            var x = 40f + (i * 42f) + Between(-8f, 8f, i, 17);
            // The lilac streak goes first; the shorter pink one, moved 2 right and 0.5 up, leaves
            // it visible as a shaded underside.
            pen.Ellipse(x, y, Between(8f, 14f, i, 18), 0.9f, lilac);
            pen.Ellipse(x + 2f, y + 0.5f, Between(5f, 9f, i, 19), 0.7f, pink);
        }
    }

    /// <summary>
    /// Squeezes the whole fade into y 20 to 44, around the part the camera sees. Spread over all 70
    /// units, only a slice of it would be visible.
    /// </summary>
    private static void SkyGradient(in ArtPen pen, Color horizon, Color zenith)
    {
        pen.Box(0f, 0f, SkyWidth, 20f, horizon);
        pen.Gradient(0f, 20f, SkyWidth, 44f, horizon, zenith);
        pen.Box(0f, 44f, SkyWidth, SkyHeight, zenith);
    }

    /// <summary>A puffy cloud <paramref name="width"/> wide with a flat, shaded underside.</summary>
    private static void Cloud(in ArtPen pen, float cx, float cy, float width, Color light, Color shade)
    {
        // The three domes stand on cy and overlap, so the lower half of the shade ellipse remains
        // as the underside. For width 16 they are 3.2, 4.8 and 2.72 high and stay within 8 of the
        // centre.
        var half = width / 2f;
        pen.Ellipse(cx, cy, half, width * 0.1f, shade);
        pen.Dome(cx - (half * 0.45f), cy, half * 0.45f, width * 0.2f, light);
        pen.Dome(cx + (half * 0.1f), cy, half * 0.5f, width * 0.3f, light);
        pen.Dome(cx + (half * 0.55f), cy, half * 0.38f, width * 0.17f, light);
    }
}
