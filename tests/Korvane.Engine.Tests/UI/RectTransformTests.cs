/*
 * Checks how anchors, pivot, size and parent decide where a rectangle lies, and how screen points
 * map back into its local space. The placement tests build rectangles through UiScene and compare
 * them with pixels worked out by hand, where canvas y points up and screen y points down. The
 * conversion tests go from local to screen and back, first without a camera, then through a
 * PinholeCamera onto the canvas built by GroundCanvas. The last test covers the two cases in which
 * no local point exists and the conversion must return false.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The parent is centred on pixel (960, 540), so its top right corner is at (1160, 440). With
    /// anchors and pivot at (1, 1), the child's own top right corner lies 10 units left of and
    /// below that, at (1150, 450), and its 50 x 20 size gives the rest.
    /// </summary>
    [Fact]
    public void Anchors_and_pivot_place_a_child_at_its_parent_s_corner()
    {
        using var scene = new UiScene();
        var parent = scene.Rect("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = scene.Rect("Child", Vector2.Zero, new Vector2(50f, 20f), parent);
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One;
        child.AnchoredPosition = new Vector2(-10f, -10f);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);

        // Screen pixels of a 1920 x 1080 window: bottom left, top left, top right, bottom right.
        Assert.Equal(new Vector3(1100f, 470f, 0f), corners[0]);
        Assert.Equal(new Vector3(1100f, 450f, 0f), corners[1]);
        Assert.Equal(new Vector3(1150f, 450f, 0f), corners[2]);
        Assert.Equal(new Vector3(1150f, 470f, 0f), corners[3]);
    }

    /// <summary>
    /// Resizing the parent after the children are set up shows that their places follow its current
    /// size. The fill keeps its margins: 600 - 10 - 30 = 560 wide and 300 - 20 - 40 = 240 high,
    /// centred on its pivot. The corner child keeps its offset (5, 5) from the parent's bottom left
    /// at (-300, -150), which gives (-295, -145), and the y sign flips on screen.
    /// </summary>
    [Fact]
    public void Stretched_children_follow_their_parent_s_size_and_anchored_ones_keep_their_offset()
    {
        using var scene = new UiScene();
        var parent = scene.Rect("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var fill = scene.Rect("Fill", Vector2.Zero, Vector2.Zero, parent);
        fill.Stretch(10f, 20f, 30f, 40f);
        var corner = scene.Rect("Corner", new Vector2(5f, 5f), new Vector2(10f, 10f), parent);
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;

        parent.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(new UiRect(-280f, -120f, 560f, 240f), fill.Rect);
        Assert.Equal(new Vector3(960f - 295f, 540f + 145f, 0f), corner.LocalToWorldPoint(Vector2.Zero));
    }

    /// <summary>
    /// The local position counts from the parent's centre pivot, the anchored one from the anchor.
    /// The anchor (0, 1) is the parent's top left at (-200, 100), so (-150, 60) becomes (-150 +
    /// 200, 60 - 100) = (50, -40).
    /// </summary>
    [Fact]
    public void A_local_position_set_on_the_transform_becomes_the_anchored_position()
    {
        using var scene = new UiScene();
        var parent = scene.Rect("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = scene.Rect("Child", Vector2.Zero, new Vector2(10f, 10f), parent);
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);

        child.Transform.LocalPosition = new Vector3(-150f, 60f, 0f);

        Assert.Equal(new Vector2(50f, -40f), child.AnchoredPosition);
    }

    /// <summary>
    /// Shared by both round-trip tests. For the 300 x 200 panel with pivot (0.2, 0.7), x runs from
    /// -60 to 240 and y from -140 to 60, so (-80, 45) and (120, 90) lie outside it and show that
    /// conversion is not limited to the rectangle.
    /// </summary>
    public static TheoryData<float, float> LocalPoints => new() { { 0f, 0f }, { 37.5f, -12f }, { -80f, 45f }, { 120f, 90f } };

    [Theory]
    [MemberData(nameof(LocalPoints))]
    public void Screen_points_convert_back_to_the_local_points_of_a_rotated_scaled_rectangle(float x, float y)
    {
        using var scene = new UiScene(1280, 720);
        var panel = scene.Rect("Panel", new Vector2(100f, -50f), new Vector2(300f, 200f));
        panel.Pivot = new Vector2(0.2f, 0.7f);
        panel.Transform.LocalRotationZ = 30f;
        panel.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var local = new Vector2(x, y);

        // A null camera means the world points of the screen canvas are already in screen space.
        var screen = UiSpace.WorldToScreenPoint(null, panel.LocalToWorldPoint(local));

        Assert.True(panel.TryScreenPointToLocal(screen, null, out var back));
        Assert.Equal(local.X, back.X, 2);
        Assert.Equal(local.Y, back.Y, 2);
    }

    /// <summary>
    /// Perspective costs precision, so one decimal is compared here instead of two.
    /// ContainsScreenPoint must also agree with a plain test of the local point against the
    /// rectangle.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalPoints))]
    public void Screen_points_convert_back_through_a_perspective_camera(float x, float y)
    {
        using var scene = new UiScene();
        var camera = PinholeCamera.LookingDown();
        var rect = GroundCanvas(camera);
        var local = new Vector2(x, y);

        var screen = camera.WorldToScreen(rect.LocalToWorldPoint(local));

        Assert.True(rect.TryScreenPointToLocal(screen, camera, out var back));
        Assert.Equal(local.X, back.X, 1);
        Assert.Equal(local.Y, back.Y, 1);
        Assert.Equal(rect.Rect.Contains(local), rect.ContainsScreenPoint(screen, camera));
    }

    [Fact]
    public void Conversion_fails_beyond_the_horizon_and_for_a_plane_seen_edge_on()
    {
        using var scene = new UiScene();
        var camera = PinholeCamera.LookingDown();
        var ground = GroundCanvas(camera);
        // Screen y grows downwards, so subtracting moves the point up, by two focal lengths or
        // about 63 degrees from the viewing axis. The ray through it does not meet the ground in
        // front of the camera.
        var aboveHorizon = camera.Center - new Vector2(0f, camera.Focal * 2f);
        Assert.False(ground.TryScreenPointToLocal(aboveHorizon, camera, out _));

        // A plane that holds the camera's line of sight.
        var edgeOn = RectTransform.Create("EdgeOn", null);
        edgeOn.SizeDelta = new Vector2(100f, 100f);
        edgeOn.Transform.Position = new Vector3(0f, 10f, 0f);
        // A quarter turn about y puts the line of sight inside the plane, so the ray has no single
        // point where it crosses it.
        edgeOn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var sideways = new PinholeCamera(new Vector3(0f, 10f, -10f), Quaternion.Identity);
        Assert.False(edgeOn.TryScreenPointToLocal(sideways.Center, sideways, out _));
    }

    // A world-space canvas lying flat on the ground, 4 x 4 world units, 5 units in front of the camera's foot.
    private static RectTransform GroundCanvas(PinholeCamera camera)
    {
        var root = new GameObject("Ground");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 400f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Projector = camera;
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        // The quarter turn about x lays the canvas flat with its local y pointing along world z.
        // With the 0.01 scale, local (120, 90) ends up at world (1.2, 0, 5.9).
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        return rect;
    }
}
