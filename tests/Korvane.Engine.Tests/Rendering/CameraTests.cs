/*
 * Checks the camera's conversions between world, screen and viewport points, its rays onto a
 * ground plane, and which camera serves as the runtime's world projector. Two helpers build the
 * cameras: Battlefield gives a raised one tilted down, Level one that looks straight along
 * positive z. Expected pixels are either worked out by hand from the window size and view, or
 * computed by Reference without the camera's own projection. Screen and viewport y grow downwards,
 * which explains the minus signs and the choice of rows in the tests.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public static TheoryData<CameraProjection, float> RaisedCameras => new()
    {
        { CameraProjection.Perspective, 0f },
        { CameraProjection.Perspective, 0.75f },
        { CameraProjection.Orthographic, 0f },
        { CameraProjection.Orthographic, 0.75f },
    };

    private EngineRuntime Runtime => fixture.Runtime;

    public void Dispose() => fixture.Dispose();

    [Theory]
    [MemberData(nameof(RaisedCameras))]
    public void A_screen_point_cast_onto_the_ground_projects_back_to_the_same_pixel(CameraProjection projection, float groundHeight)
    {
        var camera = Battlefield(projection);
        var ground = WorldPlane.Horizontal(groundHeight);
        // All of these pixels lie on or below the middle row of the 1280 by 720 window, so with
        // the camera tilted down each ray falls and meets the ground.
        var pixels = new[] { new Vector2(640f, 360f), new Vector2(0f, 719f), new Vector2(1279f, 500f), new Vector2(200f, 420f) };
        foreach (var pixel in pixels)
        {
            Assert.True(ground.TryIntersect(camera.ScreenPointToRay(pixel), out var hit), $"{pixel} should reach the ground");
            Assert.Equal(groundHeight, hit.Y, 3);
            var back = camera.WorldToScreen(hit);
            Assert.Equal(pixel.X, back.X, 2);
            Assert.Equal(pixel.Y, back.Y, 2);
        }
    }

    [Fact]
    public void Perspective_projection_puts_points_where_the_field_of_view_says()
    {
        // 90 degrees of view over 600 pixels: at 10 units ahead, one unit is 30 pixels.
        var camera = Level(new Vector3(0f, 0f, -10f));
        camera.FieldOfView = 90f;
        fixture.Host.Renderer.ScreenWidth = 800;
        fixture.Host.Renderer.ScreenHeight = 600;

        // The point is 10 units ahead and 5 to the right and up: 400 + 5 x 30 = 550 and 300 - 5 x
        // 30 = 150. The third value is the depth.
        Assert.Equal(new Vector3(550f, 150f, 10f), camera.WorldToScreenPoint(new Vector3(5f, 5f, 0f)));
        Assert.Equal(30f, camera.PixelsPerUnitAt(Vector3.Zero), 4);
        // Twice the depth, 20 units in place of 10, halves the scale to 15 pixels.
        Assert.Equal(15f, camera.PixelsPerUnitAt(new Vector3(0f, 0f, 10f)), 4);
        // Depth is measured along the viewing direction only, so the offsets of 3 and -2 to the
        // side do not count.
        Assert.Equal(20f, camera.DepthOf(new Vector3(3f, -2f, 10f)), 4);
    }

    [Fact]
    public void Orthographic_projection_keeps_sizes_whatever_the_distance()
    {
        var camera = Level(new Vector3(0f, 0f, -10f));
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = 4f;

        // 720 pixels cover 8 units.
        Assert.Equal(90f, camera.PixelsPerUnitAt(Vector3.Zero), 4);
        Assert.Equal(90f, camera.PixelsPerUnitAt(new Vector3(0f, 0f, 50f)), 4);
        // One unit is 90 pixels from the centre at (640,360), right and up, and the depth of 40
        // plays no part.
        Assert.Equal(new Vector2(730f, 270f), camera.WorldToScreen(new Vector3(1f, 1f, 30f)));
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void A_level_camera_fails_cleanly_where_its_view_does_not_reach_the_ground(CameraProjection projection)
    {
        var camera = Level(new Vector3(0f, 3f, -10f));
        camera.Projection = projection;
        var ground = WorldPlane.Horizontal(0f);

        // The middle row runs parallel to the ground; the upper half looks into the sky.
        Assert.False(ground.Raycast(camera.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var distance));
        // A miss must also set the distance to zero instead of leaving an undefined value.
        Assert.Equal(0f, distance);
        Assert.False(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0f, 0.5f)), out _));
        Assert.False(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0.5f, 0.2f)), out _));
        // Perspective rays fan out, so one from the lower part of the view reaches the ground.
        // Orthographic rays all run parallel to the view direction, so a level camera never meets
        // it.
        Assert.Equal(projection == CameraProjection.Perspective, ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0.5f, 0.9f)), out _));
    }

    [Fact]
    public void A_ground_point_at_the_ray_origin_is_not_a_hit()
    {
        var camera = Battlefield(CameraProjection.Perspective);
        // The plane lies at the camera's own height, so the eye is already on it, and a ray that
        // goes down from there never meets it again.
        var throughCamera = WorldPlane.Horizontal(camera.Transform.Position.Y);

        Assert.False(throughCamera.Raycast(camera.ViewportPointToRay(new Vector2(0.5f, 0.9f)), out _));
    }

    [Fact]
    public void A_new_camera_looks_down_so_the_middle_of_its_view_meets_the_ground()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -18f);
        var component = camera.AddComponent<Camera>();

        // No rotation was set, so the downward tilt has to come from the camera component itself.
        Assert.True(camera.Transform.Forward.Y < 0f);
        Assert.True(WorldPlane.Horizontal(0f).TryIntersect(component.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var hit));
        Assert.Equal(0f, hit.Y, 4);
    }

    [Fact]
    public void A_camera_given_a_rotation_before_it_wakes_keeps_it_and_wakes_before_what_projects_through_it()
    {
        // Between BeginBuild and EndBuild the components are added but not woken. The rotation can
        // thus be set after the Camera is added and still count as given before it wakes.
        Runtime.BeginBuild();
        var camera = new GameObject("Camera");
        // The probe is added ahead of the Camera on purpose: it finds a main camera in its Awake
        // only if the Camera is woken first, in spite of this order.
        var controller = camera.AddComponent<GroundProbe>();
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        Runtime.EndBuild();

        Assert.Equal(30f, camera.Transform.LocalEulerAngles.X, 3);
        Assert.True(controller.ReachedGround);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Viewport_and_screen_points_follow_the_window_size(int width, int height)
    {
        fixture.Host.Renderer.ScreenWidth = width;
        fixture.Host.Renderer.ScreenHeight = height;
        var camera = Battlefield(CameraProjection.Orthographic);
        var size = new Vector2(width, height);

        Assert.Equal(width / (float)height, camera.Aspect, 5);
        Assert.Equal(new Vector2(0.5f, 0.5f), camera.ScreenToViewportPoint(size / 2f));
        // The viewport corner (1,1) is the lower right of the window, so it maps to the full width
        // and height.
        Assert.Equal(size, camera.ViewportToScreenPoint(Vector2.One));
        var world = new Vector3(1.5f, 0.3f, 2f);
        var screen = camera.WorldToScreenPoint(world);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(screen.X / width, viewport.X, 5);
        Assert.Equal(screen.Y / height, viewport.Y, 5);
        // Only x and y are divided by the window size; the depth is the same in both forms.
        Assert.Equal(screen.Z, viewport.Z);

        // The left and right edges of an orthographic view lie 2 x size x aspect apart on the ground.
        var ground = WorldPlane.Horizontal(0f);
        Assert.True(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0f, 0.5f)), out var left));
        Assert.True(ground.TryIntersect(camera.ScreenPointToRay(new Vector2(width, height / 2f)), out var right));
        // Both rays belong to the middle row and the camera has no yaw or roll, so they land at
        // the same depth and differ in x alone. At 1280 by 720 that is 2 x 4 x 16/9, about 14.2
        // units.
        Assert.Equal(2f * camera.OrthographicSize * camera.Aspect, right.X - left.X, 3);
    }

    [Fact]
    public void The_latest_enabled_main_camera_is_the_world_projector_and_hands_back_when_it_goes()
    {
        // Kept because the runtime has a projector of its own to fall back on when no main camera
        // is enabled.
        var original = Runtime.WorldProjector;
        var first = Battlefield(CameraProjection.Perspective);
        Assert.Same(first, Runtime.WorldProjector);
        Assert.Same(first, Camera.Main);

        var second = Battlefield(CameraProjection.Orthographic);
        var sideCamera = Battlefield(CameraProjection.Perspective);
        // A new camera is main by default, so this one has to give the role up again and second
        // gets it back.
        sideCamera.IsMain = false;
        Assert.Same(second, Runtime.WorldProjector);

        first.Enabled = false;
        Assert.Same(second, Runtime.WorldProjector);
        second.GameObject.SetActive(false);
        // The side camera is still enabled here, but it is not main, so it may not take over.
        Assert.Same(original, Runtime.WorldProjector);

        first.Enabled = true;
        // Switched on after first, so second is the latest again. Its destruction must then hand
        // the role to first, not to the original projector.
        second.GameObject.SetActive(true);
        GameObject.Destroy(second.GameObject);
        // The step lets the requested destruction take effect before the check.
        fixture.Step();
        Assert.Same(first, Runtime.WorldProjector);
    }

    public static TheoryData<string> Moves => new() { "camera", "parent", "reparented" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_camera_moved_within_a_frame_projects_with_its_new_view_at_once(string move)
    {
        var rig = new GameObject("Rig");
        var elsewhere = new GameObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(0f, 0f, -3f);
        var camera = Level(new Vector3(0f, 0f, -10f));
        camera.Transform.SetParent(rig.Transform);
        // The step and the first projection below make the camera work out a view before the move,
        // so a view that is kept too long would show afterwards.
        fixture.Step();
        // The point lies off the viewing axis. One on the axis would stay at the centre of the
        // screen when the camera rolls or moves back, and the test could not see the change.
        var point = new Vector3(1f, 1f, 0f);
        var before = camera.WorldToScreen(point);

        switch (move)
        {
            case "camera":
                camera.Transform.Position = new Vector3(0.5f, 0f, -10f);
                break;
            case "parent":
                rig.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            default:
                // The local position (0,0,-10) is kept under a parent at z = -3, so the camera
                // ends at z = -13 and the point's depth grows from 10 to 13.
                camera.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
                break;
        }

        var after = camera.WorldToScreen(point);
        Assert.NotEqual(before, after);
        // This compares floats exactly, so even reordering the arithmetic in Reference can make it
        // fail by a rounding step.
        Assert.Equal(Reference(camera, point), after);
    }

    [Fact]
    public void A_window_resized_between_frames_projects_with_its_new_size()
    {
        var camera = Level(new Vector3(0f, 0f, -10f));
        fixture.Step();
        Assert.Equal(new Vector2(640f, 360f), camera.WorldToScreen(Vector3.Zero));

        fixture.Host.Renderer.ScreenWidth = 800;
        fixture.Host.Renderer.ScreenHeight = 600;
        // The test asks for the new size only after a step, not in the middle of a frame.
        fixture.Step();
        Assert.Equal(new Vector2(400f, 300f), camera.WorldToScreen(Vector3.Zero));
    }

    [Fact]
    public void A_camera_object_whose_transform_carries_another_watch_fails_naming_the_camera()
    {
        var camera = Level(new Vector3(0f, 0f, -10f));
        camera.Transform.Watch = null;
        // A transform holds one watch, and the camera needs its own there to learn of moves. With
        // another in its place it must fail, since it could not tell when its view is out of date.
        camera.Transform.Watch = new TransformWatch();

        var error = Assert.Throws<InvalidOperationException>(() => camera.WorldToScreen(Vector3.Zero));
        Assert.Contains("Camera 'Camera'", error.Message);
    }

    /// <summary>Casts the main camera's middle ray onto the ground when it wakes, as the battlefield controller does.</summary>
    private sealed class GroundProbe : Component
    {
        public bool ReachedGround { get; private set; }

        /// <summary>
        /// The flag stays false both when no main camera has woken yet and when the ray misses, so
        /// the test catches either case.
        /// </summary>
        protected internal override void Awake() =>
            ReachedGround = Camera.Main is { } main && WorldPlane.Horizontal(0f).TryIntersect(main.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out _);
    }

    /// <summary>
    /// The rotation is set before the Camera is added, so the camera keeps it and does not apply
    /// its default tilt. The 20 degrees point the view down from a height of 5.
    /// </summary>
    private static Camera Battlefield(CameraProjection projection)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(2f, 5f, -12f);
        camera.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
        var component = camera.AddComponent<Camera>();
        component.Projection = projection;
        component.OrthographicSize = 4f;
        return component;
    }

    /// <summary>The pixel of a world point worked out afresh from the camera's transform and field of view.</summary>
    private Vector2 Reference(Camera camera, Vector3 world)
    {
        // Subtracting the position and undoing the rotation gives the point in the camera's axes,
        // with z as the depth. The conjugate is the inverse only for a unit quaternion.
        var view = Vector3.Transform(world - camera.Transform.Position, Quaternion.Conjugate(camera.Transform.Rotation));
        var height = fixture.Host.Renderer.ScreenHeight;
        // Dividing by 360 halves the field of view while turning it into radians. At 90 degrees,
        // 720 rows and a depth of 10, this gives 360 / (10 x 1) = 36 pixels per unit. It holds for
        // perspective cameras only.
        var scale = height / 2f / (view.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        return new Vector2((fixture.Host.Renderer.ScreenWidth / 2f) + (view.X * scale), (height / 2f) - (view.Y * scale));
    }

    private static Camera Level(Vector3 position)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = position;
        var component = camera.AddComponent<Camera>();
        // Set after the Camera is added, because a camera that wakes without a rotation tilts
        // itself down. Moved ahead of AddComponent, the identity would be replaced by that tilt.
        camera.Transform.LocalRotation = Quaternion.Identity;
        return component;
    }
}
