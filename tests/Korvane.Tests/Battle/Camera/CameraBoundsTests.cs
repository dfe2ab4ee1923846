using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Battle.Camera;

/// <summary>The view never shows anything outside the map's horizontal bounds.</summary>
public sealed class CameraBoundsTests
{
    public enum Lens
    {
        /// <summary>Orthographic, 20 units wide.</summary>
        Flat,

        /// <summary>Perspective, 5 above the ground and pitched 30 degrees down: 20 units wide on the ground at the middle row.</summary>
        Perspective,

        /// <summary>The same perspective over a battlefield plane at height 2, with the camera 7 up.</summary>
        RaisedPerspective,
    }

    [Theory]
    [InlineData(Lens.Flat, -24f, 24f, -14f, 14f)]
    [InlineData(Lens.Flat, 0f, 50f, 10f, 40f)]
    [InlineData(Lens.Flat, -30.5f, -2f, -20.5f, -12f)]
    [InlineData(Lens.Flat, -10f, 10f, 0f, 0f)] // the view fits exactly
    [InlineData(Lens.Flat, -5f, 5f, 0f, 0f)] // wider than the bounds: pinned on their middle
    [InlineData(Lens.Flat, 3f, 13f, 8f, 8f)]
    [InlineData(Lens.Perspective, -24f, 24f, -14f, 14f)]
    [InlineData(Lens.Perspective, 0f, 50f, 10f, 40f)]
    [InlineData(Lens.Perspective, 3f, 13f, 8f, 8f)]
    [InlineData(Lens.RaisedPerspective, -24f, 24f, -14f, 14f)]
    public void Keys_and_drags_stop_where_the_view_edge_meets_the_bound(Lens lens, float left, float right, float lowestX, float highestX)
    {
        using var rig = Rig(lens).Load();
        rig.Controller.ApplyHorizontalBounds(left, right);
        var seen = new List<float> { rig.X };

        HoldAndWatch(rig, Key.A, seen);
        Assert.Equal(lowestX, rig.X, 3);
        HoldAndWatch(rig, Key.D, seen);
        Assert.Equal(highestX, rig.X, 3);

        // The pointer runs across the whole screen each way, far more than the room left.
        rig.MouseDrag(new Vector2(1270f, 200f), new Vector2(640f, 200f), new Vector2(10f, 200f));
        seen.Add(rig.X);
        for (var i = 0; i < 2; i++)
        {
            rig.MouseDrag(new Vector2(10f, 200f), new Vector2(640f, 200f), new Vector2(1270f, 200f));
            seen.Add(rig.X);
        }

        Assert.Equal(lowestX, rig.X, 3);

        Assert.All(seen, x => Assert.InRange(x, lowestX - 1e-3f, highestX + 1e-3f));
    }

    [Fact]
    public void A_camera_placed_outside_the_bounds_is_clamped_when_it_wakes()
    {
        using var rig = new CameraRig(cameraPosition: new Vector3(100f, 5f, -20f)).Load();

        Assert.Equal(14f, rig.X, 4);
        Assert.Equal(new Vector3(14f, 5f, -20f), rig.Position);
    }

    [Fact]
    public void Applied_bounds_clamp_the_camera_at_once_and_keys_stay_inside_them()
    {
        using var rig = new CameraRig(cameraPosition: new Vector3(14f, 5f, -20f)).Load();
        Assert.Equal(14f, rig.X, 4);

        rig.Controller.ApplyHorizontalBounds(-10f, 12f);

        Assert.Equal(2f, rig.X, 4);
        Assert.Equal(-10f, rig.Controller.LeftBound);
        Assert.Equal(12f, rig.Controller.RightBound);
        rig.HoldKey(Key.D, 60);
        Assert.Equal(2f, rig.X, 4);
        rig.HoldKey(Key.A, 120);
        Assert.Equal(0f, rig.X, 4);
    }

    [Fact]
    public void A_view_wider_than_the_bounds_cannot_be_moved()
    {
        using var rig = new CameraRig(() => new BattlefieldCameraController { LeftBound = -5f, RightBound = 5f }).Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        rig.MouseDrag(new Vector2(200f, 200f), new Vector2(900f, 200f));
        rig.HoldKey(Key.D, 60);
        rig.HoldKey(Key.A, 60);

        Assert.Equal(0f, rig.X, 4);
        Assert.Equal(1, completed); // pushing against a bound is still a drag
    }

    [Fact]
    public void A_new_screen_shape_recomputes_the_bounds_at_the_next_frame()
    {
        using var rig = new CameraRig(cameraPosition: new Vector3(14f, 5f, -20f)).Load();
        var renderer = rig.Fixture.Host.Renderer;

        // 1920x720 shows 30 units: the right edge now meets 24 with the camera at 9.
        renderer.ScreenWidth = 1920;
        Assert.Equal(14f, rig.X, 4);
        rig.Step();
        Assert.Equal(9f, rig.X, 4);

        // 960x720 shows 15 units: there is room again up to 16.5.
        renderer.ScreenWidth = 960;
        rig.Step();
        Assert.Equal(9f, rig.X, 4);
        rig.HoldKey(Key.D, 120);
        Assert.Equal(16.5f, rig.X, 4);
    }

    private static CameraRig Rig(Lens lens) => lens switch
    {
        Lens.Flat => new CameraRig(),
        Lens.Perspective => new CameraRig(setUpCamera: Perspective, cameraPosition: new Vector3(0f, 5f, -20f)),
        Lens.RaisedPerspective => new CameraRig(
            () => new BattlefieldCameraController { BattlefieldHeight = 2f },
            Perspective,
            new Vector3(0f, 7f, -20f)),
        _ => throw new ArgumentOutOfRangeException(nameof(lens)),
    };

    // The middle row's edge rays (tan of half the field of view times the aspect = 1) meet the
    // plane 10 units ahead along their run, 10 units to either side.
    private static void Perspective(Engine.Rendering.Camera camera)
    {
        camera.Projection = CameraProjection.Perspective;
        camera.FieldOfView = 2f * MathF.Atan(CameraRig.ScreenHeight / (float)CameraRig.ScreenWidth) * 180f / MathF.PI;
        camera.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
    }

    private static void HoldAndWatch(CameraRig rig, Key key, List<float> seen)
    {
        rig.Input.HoldKey(key);
        for (var i = 0; i < 300; i++)
        {
            rig.Step();
            seen.Add(rig.X);
        }

        rig.Input.ReleaseKey(key);
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            seen.Add(rig.X);
        }
    }
}
