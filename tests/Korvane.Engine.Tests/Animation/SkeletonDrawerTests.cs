/*
 * Checks the drawer's static methods without a running engine, by computing the expected colour or
 * screen position separately and comparing for equality. The colour tests set Tint against
 * FullBlend, which writes the light and dark formula out. The geometry tests turn and scale bones,
 * update the world transforms, draw into a RecordingRenderer and then project the same shapes by
 * hand. Awkward angles, unequal scales and negative factors are used so that a swapped axis or a
 * lost sign shows up.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.Animation;

public class SkeletonDrawerTests
{
    // The blend written out in full, as the drawer computed it for every slot.
    private static Color FullBlend(Color shape, Color light, Color dark, float alpha)
    {
        const float ToUnit = 1f / 255f;
        // The shape's channel is the weight between the two tints: full takes the light colour,
        // zero the dark one. With shape 200, light 128 and dark 0 the result is 200 / 255 * 128 /
        // 255, about 0.394, or roughly 100 as a byte. Dark's alpha is not used.
        static float Channel(byte s, byte l, byte d) => (s * ToUnit * l * ToUnit) + ((1f - (s * ToUnit)) * d * ToUnit);
        return Color.FromFloats(
            Channel(shape.R, light.R, dark.R),
            Channel(shape.G, light.G, dark.G),
            Channel(shape.B, light.B, dark.B),
            shape.A * ToUnit * light.A * ToUnit * alpha);
    }

    [Fact]
    public void An_untinted_slot_draws_exactly_the_colour_the_full_blend_gives_for_every_byte()
    {
        // Red, green and alpha run through all 256 byte values, green in reverse; blue covers 0 to
        // 127, each twice.
        for (var v = 0; v < 256; v++)
        {
            var shape = new Color((byte)v, (byte)(255 - v), (byte)(v / 2), (byte)v);
            // With white light and black dark the formula reduces to the shape's own colour, so
            // any shortcut for untinted slots must lose nothing to rounding.
            Assert.Equal(FullBlend(shape, Color.White, Color.Black, 1f), SkeletonDrawer.Tint(shape, Color.White, Color.Black, 1f));
        }
    }

    /// <summary>
    /// The rows depart from the untinted case in one way each: light colour, dark colour, skeleton
    /// alpha and the light's own alpha.
    /// </summary>
    public static TheoryData<Color, Color, float> TintedSlots => new()
    {
        { new Color(255, 128, 0), Color.Black, 1f },
        { Color.White, new Color(40, 0, 90), 1f },
        { Color.White, Color.Black, 0.5f },
        { new Color(255, 255, 255, 128), Color.Black, 1f },
    };

    [Theory]
    [MemberData(nameof(TintedSlots))]
    public void A_tinted_slot_blends_light_and_dark(Color light, Color dark, float alpha)
    {
        // The colour channels are neither 0 nor 255, so light and dark both have a weight in each
        // of them.
        var shape = new Color(200, 60, 10, 230);
        Assert.Equal(FullBlend(shape, light, dark, alpha), SkeletonDrawer.Tint(shape, light, dark, alpha));
    }

    [Fact]
    public void Every_shape_lands_where_its_bone_places_its_points()
    {
        var skeleton = new Skeleton(TestRig.Load());
        skeleton.SetSkin("helmet");
        skeleton.SetToSetupPose();
        skeleton.FindBone("body")!.Rotation = 17.5f;
        skeleton.FindBone("arm")!.Rotation = -61f;
        skeleton.FindBone("arm")!.ScaleX = 1.3f;
        // The world transforms must be refreshed after the bones are changed, because both the
        // drawer and the expected values below depend on them.
        skeleton.UpdateWorldTransform();
        var origin = new Vector2(413.7f, 377.3f);
        // The factors differ in size and the x factor is negative, which mirrors the picture.
        // World (1, 2) lands at x = 413.7 - 83.3 = 330.4 and y = 377.3 - 182.2 = 195.1.
        const float PixelsPerUnitX = -83.3f;
        const float PixelsPerUnitY = 91.1f;
        var renderer = new RecordingRenderer();

        renderer.BeginFrame();
        SkeletonDrawer.DrawSkeleton(renderer, skeleton, origin, PixelsPerUnitX, PixelsPerUnitY);
        renderer.EndFrame();

        var expected = skeleton.Slots
            .Where(slot => slot.Attachment is PolygonAttachment)
            .Select(slot => Rect.FromPoints(((PolygonAttachment)slot.Attachment!).Points.ToArray()
                .Select(p => slot.Bone.LocalToWorld(p))
                .Select(w => new Vector2(origin.X + (w.X * PixelsPerUnitX), origin.Y - (w.Y * PixelsPerUnitY)))
                .ToArray()))
            .ToList();
        var drawn = renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Polygon).Select(c => c.Bounds).ToList();
        // Without this guard two empty lists would be equal and the test would pass having drawn
        // nothing.
        Assert.True(expected.Count >= 3, $"The rig should draw several polygons, drew {expected.Count}.");
        // The lists are compared in sequence, so polygons must also be drawn in slot order.
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Circles_and_lines_land_where_their_bone_places_them_and_follow_its_scale()
    {
        var skeleton = new Skeleton(TestRig.Load());
        skeleton.SetSkin("weapon");
        skeleton.SetToSetupPose();
        // The flash is put into its slot by hand so that there is a line to draw; the test expects
        // exactly one.
        skeleton.FindSlot("flash")!.SetAttachment("flash");
        skeleton.FindBone("body")!.Rotation = 23f;
        var arm = skeleton.FindBone("arm")!;
        arm.Rotation = -48f;
        arm.ScaleX = 1.6f;
        arm.ScaleY = 0.7f;
        skeleton.UpdateWorldTransform();
        var origin = new Vector2(301.4f, 455.9f);
        const float PixelsPerUnitX = 77.7f;
        const float PixelsPerUnitY = -64.2f;
        // A radius or thickness has no direction, so it is scaled by the geometric mean of the two
        // factors: the square root of 77.7 * 64.2, about 70.6. Abs is needed because the y factor
        // is negative.
        var lengthScale = MathF.Sqrt(MathF.Abs(PixelsPerUnitX * PixelsPerUnitY));
        Vector2 Screen(Bone bone, Vector2 local)
        {
            var w = bone.LocalToWorld(local);
            return new Vector2(origin.X + (w.X * PixelsPerUnitX), origin.Y - (w.Y * PixelsPerUnitY));
        }

        var renderer = new RecordingRenderer();
        renderer.BeginFrame();
        SkeletonDrawer.DrawSkeleton(renderer, skeleton, origin, PixelsPerUnitX, PixelsPerUnitY);
        renderer.EndFrame();

        var grenade = skeleton.FindSlot("grenade")!;
        var circle = (CircleAttachment)grenade.Attachment!;
        var drawnCircle = Assert.Single(renderer.LastFrame, c => c.Kind == DrawCommandKind.Circle);
        Assert.Equal(Screen(grenade.Bone, circle.Center), drawnCircle.From);
        // The bone's scale and the screen scale both apply to the size, while the centre above
        // goes through the full projection.
        Assert.Equal(circle.Radius * grenade.Bone.WorldScale * lengthScale, drawnCircle.Size);

        var flash = skeleton.FindSlot("flash")!;
        var line = (LineAttachment)flash.Attachment!;
        var drawnLine = Assert.Single(renderer.LastFrame, c => c.Kind == DrawCommandKind.Line);
        Assert.Equal(Screen(flash.Bone, line.From), drawnLine.From);
        Assert.Equal(Screen(flash.Bone, line.To), drawnLine.To);
        Assert.Equal(line.Thickness * flash.Bone.WorldScale * lengthScale, drawnLine.Size);
    }
}
