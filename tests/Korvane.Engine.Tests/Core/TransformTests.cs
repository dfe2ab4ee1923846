/*
 * Checks the arithmetic and bookkeeping of Transform: local to world conversion, reparenting,
 * Euler angles, component searches through the hierarchy and the refreshing of cached world
 * placement. Each test builds a small hierarchy by hand and compares it with values that can be
 * worked out on paper. The fixture is created for each test and disposed after it, and AssertClose
 * absorbs the rounding that rotations bring.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Local_points_go_to_world_through_parent_rotation_and_scale()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalRotationZ = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = GameObject.CreateChild("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // Scale applies first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns
        // 90 degrees to (0,2,0) and moves by 10 to (10,2,0). The next check starts one child unit
        // further out, so it goes through (4,0,0) to (10,4,0).
        AssertClose(new Vector3(10f, 2f, 0f), child.Transform.Position);
        AssertClose(new Vector3(10f, 4f, 0f), child.Transform.TransformPoint(new Vector3(1f, 0f, 0f)));
        // The child's own position maps back to its local origin, so only the added (1,0,0) should
        // remain.
        AssertClose(new Vector3(1f, 0f, 0f), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 2f, 2f), child.Transform.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_told_otherwise()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(7f, 1f, 0f);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(7f, 1f, 0f);

        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // Keeping the world position rewrites a's local one: (7 - 5) / 2 = 1. For b the local
        // (7,1,0) stays and is read in the parent's space, giving 5 + 2 x 7 = 19 and 1 + 2 x 1 =
        // 3.
        AssertClose(new Vector3(7f, 1f, 0f), a.Transform.Position);
        AssertClose(new Vector3(1f, 0f, 0f), a.Transform.LocalPosition);
        AssertClose(new Vector3(19f, 3f, 0f), b.Transform.Position);
        // The parent cannot go under its own child, as that would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(350f, 45f, 270f)]
    public void Euler_angles_round_trip_through_the_world_rotation(float x, float y, float z)
    {
        var parent = new GameObject("parent");
        var child = GameObject.CreateChild("child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(x, y, z);

        var back = child.Transform.EulerAngles;
        var expected = Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);
        var actual = Quaternion.CreateFromYawPitchRoll(back.Y * MathF.PI / 180f, back.X * MathF.PI / 180f, back.Z * MathF.PI / 180f);
        // Different angle triples can describe one rotation, for example (0,180,0) and
        // (180,0,180), so rotations are compared instead of angles. A quaternion and its negative
        // are also the same rotation, hence the absolute value of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"({x},{y},{z}) came back as {back}");
        // The local angles must come back exactly as they were set, so 350 may not turn into -10.
        Assert.Equal(new Vector3(x, y, z), child.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Components_are_found_in_children_and_inactive_ones_only_on_request()
    {
        var root = new GameObject("root");
        var hidden = GameObject.CreateChild("hidden", root.Transform);
        hidden.SetActive(false);
        var probe = hidden.AddComponent(new Probe());
        var visible = GameObject.CreateChild("visible", root.Transform).AddComponent(new Probe());

        // The hidden child comes first in the hierarchy, so the default search has to pass over it
        // to reach the visible one.
        Assert.Same(visible, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(new[] { probe, visible }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Equal(new[] { visible }, root.GetComponentsInChildren<Probe>());
        // The upward search begins at the object itself, so the probe finds itself.
        Assert.Same(visible, visible.GameObject.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponent<Probe>());
    }

    [Fact]
    public void Cached_world_placement_follows_every_change_up_the_hierarchy()
    {
        var grandparent = new GameObject("grandparent");
        var parent = GameObject.CreateChild("parent", grandparent.Transform);
        var child = GameObject.CreateChild("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var other = new GameObject("other");
        var watch = new TransformWatch();
        child.Transform.Watch = watch;
        AssertClose(new Vector3(1f, 0f, 0f), child.Transform.Position);

        var revision = watch.Revision;
        other.Transform.Position = new Vector3(3f, 0f, 0f);
        // A change outside the child's chain of ancestors must leave the revision alone.
        Assert.Equal(revision, watch.Revision);

        grandparent.Transform.Position = new Vector3(10f, 0f, 0f);
        AssertClose(new Vector3(11f, 0f, 0f), child.Transform.Position);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The world position is read after each single change, so a stale cache shows at the step
        // that caused it: 10 + 2 x 1 = 12 here, then the quarter turn moves that offset of 2 from
        // x to y.
        AssertClose(new Vector3(12f, 0f, 0f), child.Transform.Position);
        parent.Transform.LocalRotationZ = 90f;
        AssertClose(new Vector3(10f, 2f, 0f), child.Transform.Position);
        Assert.True(watch.Revision > revision);

        // Setting a world position goes through the cached inverse of the parent's placement.
        child.Transform.Position = Vector3.Zero;
        // Seen from the parent at (10,0,0), the world origin is (-10,0,0). Undoing the 90 degree
        // turn gives (0,10,0), and halving for the scale gives (0,5,0).
        AssertClose(new Vector3(0f, 5f, 0f), child.Transform.LocalPosition);
        AssertClose(Vector3.Zero, child.Transform.Position);

        parent.Transform.SetParent(other.Transform, worldPositionStays: false);
        // The parent keeps its zero local position, its turn and its scale, so the child's offset
        // is again (-10,0,0), now counted from x = 3.
        AssertClose(new Vector3(-7f, 0f, 0f), child.Transform.Position);

        revision = watch.Revision;
        child.Transform.Watch = null;
        other.Transform.Position = Vector3.Zero;
        // The moved object is an ancestor of the child by now, so only the removed watch explains
        // an unchanged revision.
        Assert.Equal(revision, watch.Revision);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");
}
