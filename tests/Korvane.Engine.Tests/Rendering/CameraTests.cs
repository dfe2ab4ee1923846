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

        Assert.Equal(new Vector3(550f, 150f, 10f), camera.WorldToScreenPoint(new Vector3(5f, 5f, 0f)));
        Assert.Equal(30f, camera.PixelsPerUnitAt(Vector3.Zero), 4);
        Assert.Equal(15f, camera.PixelsPerUnitAt(new Vector3(0f, 0f, 10f)), 4);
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
        Assert.Equal(0f, distance);
        Assert.False(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0f, 0.5f)), out _));
        Assert.False(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0.5f, 0.2f)), out _));
        Assert.Equal(projection == CameraProjection.Perspective, ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0.5f, 0.9f)), out _));
    }

    [Fact]
    public void A_ground_point_at_the_ray_origin_is_not_a_hit()
    {
        var camera = Battlefield(CameraProjection.Perspective);
        var throughCamera = WorldPlane.Horizontal(camera.Transform.Position.Y);

        Assert.False(throughCamera.Raycast(camera.ViewportPointToRay(new Vector2(0.5f, 0.9f)), out _));
    }

    [Fact]
    public void A_new_camera_looks_down_so_the_middle_of_its_view_meets_the_ground()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -18f);
        var component = camera.AddComponent<Camera>();

        Assert.True(camera.Transform.Forward.Y < 0f);
        Assert.True(WorldPlane.Horizontal(0f).TryIntersect(component.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var hit));
        Assert.Equal(0f, hit.Y, 4);
    }

    [Fact]
    public void A_camera_given_a_rotation_before_it_wakes_keeps_it_and_wakes_before_what_projects_through_it()
    {
        Runtime.BeginBuild();
        var camera = new GameObject("Camera");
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
        Assert.Equal(size, camera.ViewportToScreenPoint(Vector2.One));
        var world = new Vector3(1.5f, 0.3f, 2f);
        var screen = camera.WorldToScreenPoint(world);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(screen.X / width, viewport.X, 5);
        Assert.Equal(screen.Y / height, viewport.Y, 5);
        Assert.Equal(screen.Z, viewport.Z);

        // The left and right edges of an orthographic view lie 2 x size x aspect apart on the ground.
        var ground = WorldPlane.Horizontal(0f);
        Assert.True(ground.TryIntersect(camera.ViewportPointToRay(new Vector2(0f, 0.5f)), out var left));
        Assert.True(ground.TryIntersect(camera.ScreenPointToRay(new Vector2(width, height / 2f)), out var right));
        Assert.Equal(2f * camera.OrthographicSize * camera.Aspect, right.X - left.X, 3);
    }

    [Fact]
    public void The_latest_enabled_main_camera_is_the_world_projector_and_hands_back_when_it_goes()
    {
        var original = Runtime.WorldProjector;
        var first = Battlefield(CameraProjection.Perspective);
        Assert.Same(first, Runtime.WorldProjector);
        Assert.Same(first, Camera.Main);

        var second = Battlefield(CameraProjection.Orthographic);
        var sideCamera = Battlefield(CameraProjection.Perspective);
        sideCamera.IsMain = false;
        Assert.Same(second, Runtime.WorldProjector);

        first.Enabled = false;
        Assert.Same(second, Runtime.WorldProjector);
        second.GameObject.SetActive(false);
        Assert.Same(original, Runtime.WorldProjector);

        first.Enabled = true;
        second.GameObject.SetActive(true);
        GameObject.Destroy(second.GameObject);
        fixture.Step();
        Assert.Same(first, Runtime.WorldProjector);
    }

    /// <summary>Casts the main camera's middle ray onto the ground when it wakes, as the battlefield controller does.</summary>
    private sealed class GroundProbe : Component
    {
        public bool ReachedGround { get; private set; }

        protected internal override void Awake() =>
            ReachedGround = Camera.Main is { } main && WorldPlane.Horizontal(0f).TryIntersect(main.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out _);
    }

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

    private static Camera Level(Vector3 position)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = position;
        var component = camera.AddComponent<Camera>();
        camera.Transform.LocalRotation = Quaternion.Identity;
        return component;
    }
}
