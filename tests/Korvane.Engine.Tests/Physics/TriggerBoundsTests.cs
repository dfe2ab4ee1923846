/*
 * Checks the world boxes that triggers and bodies report, and the overlap rules of TriggerBounds
 * itself. The first tests place components in scaled and rotated hierarchies and read WorldBounds
 * directly, without stepping a frame. The later ones cover boundary values: touching faces, NaN
 * coordinates and sizes that must be refused.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Physics;

public sealed class TriggerBoundsTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_volume_is_placed_by_its_whole_hierarchy_and_sized_by_the_world_scale()
    {
        var map = new GameObject("map");
        map.Transform.Position = new Vector3(10f, 0f, 0f);
        map.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var trench = GameObject.CreateChild("trench", map.Transform);
        trench.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        trench.Transform.LocalScale = new Vector3(1f, -3f, 1f);
        var trigger = trench.AddComponent<BoxTrigger>();
        trigger.Center = new Vector3(0.5f, 0f, 0f);
        trigger.Size = new Vector3(2f, 1f, 4f);

        var bounds = trigger.WorldBounds;

        // Centre: (1 + 0.5) local x, doubled by the map, moved by 10; a mirrored scale still gives a positive size.
        Assert.Equal(new Vector3(13f, 0f, 0f), bounds.Center);
        // Each axis is the local size times the absolute world scale: 2 x 2, 1 x 3 and 4 x 1.
        // Extents are half of that.
        Assert.Equal(new Vector3(4f, 3f, 4f), bounds.Size);
        Assert.Equal(new Vector3(2f, 1.5f, 2f), bounds.Extents);
    }

    [Fact]
    public void A_rotated_object_keeps_an_upright_box_around_its_rotated_centre()
    {
        var pivot = new GameObject("pivot");
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var trench = GameObject.CreateChild("trench", pivot.Transform);
        trench.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var trigger = trench.AddComponent<BoxTrigger>();
        trigger.Size = new Vector3(2f, 1f, 1f);

        var bounds = trigger.WorldBounds;

        // The quarter turn carries the local offset (2,0,0) to (0,2,0). The comparison is rounded
        // to five decimals because the rotation does not give an exact zero.
        Assert.Equal(0f, bounds.Center.X, 5);
        Assert.Equal(2f, bounds.Center.Y, 5);
        // Rotation moves the centre but does not touch the size: the box stays 2 wide and 1 high,
        // where a box fitted around the turned volume would be 1 by 2.
        Assert.Equal(2f, bounds.Size.X, 5);
        Assert.Equal(1f, bounds.Size.Y, 5);
    }

    [Fact]
    public void A_body_is_a_point_by_default()
    {
        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(3f, 1f, -2f);
        var body = unit.AddComponent<TriggerBody>();

        // Lower and upper corner coincide at the object's position, so the box has no extent on
        // any axis.
        Assert.Equal(new TriggerBounds(new Vector3(3f, 1f, -2f), new Vector3(3f, 1f, -2f)), body.WorldBounds);
    }

    [Theory]
    [InlineData(-0.5f, true)] // touching the left face counts
    [InlineData(0.5f, true)]
    [InlineData(0.5001f, false)]
    [InlineData(-0.5001f, false)]
    [InlineData(float.NaN, false)]
    public void Boxes_overlap_on_closed_faces(float pointX, bool overlaps)
    {
        var box = new TriggerBounds(new Vector3(-0.5f), new Vector3(0.5f));

        Assert.Equal(overlaps, box.Contains(new Vector3(pointX, 0f, 0f)));
        // The point is tested a second time as a box of zero size, so Contains and Intersects must
        // agree on the faces. Comparisons with NaN are false, so an overlap has to be proved by
        // comparisons that hold, not assumed when none shows a gap.
        Assert.Equal(overlaps, new TriggerBounds(new Vector3(pointX, 0f, 0f), new Vector3(pointX, 0f, 0f)).Intersects(box));
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(1f, 1f, float.PositiveInfinity)]
    public void Sizes_must_be_finite_and_not_negative(float x, float y, float z)
    {
        var gameObject = new GameObject("volume");
        var trigger = gameObject.AddComponent<BoxTrigger>();
        var body = gameObject.AddComponent<TriggerBody>();

        var triggerError = Assert.Throws<ArgumentOutOfRangeException>(() => trigger.Size = new Vector3(x, y, z));
        var bodyError = Assert.Throws<ArgumentOutOfRangeException>(() => body.Size = new Vector3(x, y, z));

        // Only the start of the message is compared, because ArgumentOutOfRangeException can
        // append the parameter name and value to it.
        Assert.StartsWith("BoxTrigger size must be finite and not negative on every axis.", triggerError.Message, StringComparison.Ordinal);
        Assert.StartsWith("TriggerBody size must be finite and not negative on every axis.", bodyError.Message, StringComparison.Ordinal);
        // The refused value must not be stored, so the trigger still has its default size of one
        // on each axis.
        Assert.Equal(Vector3.One, trigger.Size);
    }
}
