/*
 * Checks where and how sprite renderers draw: the screen rectangle a sprite covers, its tint, a
 * texture override, its bounds centre and its look through a perspective camera. Most tests place
 * a sprite, step one frame and examine the recorded commands, where a texture shows as a Texture
 * command and the test shape as a filled rectangle or polygon. Expected screen positions come from
 * projecting world points, not from fixed pixels.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private RecordingRenderer Renderer => fixture.Host.Renderer;

    [Fact]
    public void A_texture_sprite_covers_its_world_rectangle_on_screen_with_its_tint()
    {
        var texture = Texture(4, 2);
        var sprite = Place(Sprite.FromTexture("crate", texture), new Vector3(1f, 0f, 0f));
        // The 4 x 2 pixels of the texture do not matter to the area covered; Size does, in world
        // units. With the pivot at the bottom centre and the sprite at x = 1, it spans x from 0 to
        // 2 and y from 0 to 1.
        sprite.Size = new Vector2(2f, 1f);
        sprite.Pivot = new Vector2(0.5f, 0f);
        sprite.Color = new Color(200, 100, 50);
        fixture.Step();

        var drawn = Assert.Single(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        Assert.Equal(texture.Id, (int)drawn.Size);
        Assert.Equal(new Color(200, 100, 50), drawn.Color);
        AssertCovers(drawn.Bounds, new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 0f));
    }

    [Fact]
    public void A_texture_override_replaces_the_sprite_s_look_for_that_renderer_only()
    {
        var grey = Texture(8, 8);
        var overridden = Place(Sprite.FromShape("hill", new FillShape(), new Vector2(10f, 10f)), Vector3.Zero);
        var untouched = Place(Sprite.FromShape("hill", new FillShape(), new Vector2(10f, 10f)), new Vector3(3f, 0f, 0f));
        fixture.Step();
        Assert.Equal(2, Renderer.LastFrame.Count(c => c.Kind == DrawCommandKind.Rectangle));
        // Both sprites share a depth, so the one placed first is drawn first, and these are the
        // bounds of the sprite about to be overridden. The texture must later fill the same
        // rectangle, whatever its own 8 x 8 size.
        var shapeBounds = Renderer.LastFrame.First(c => c.Kind == DrawCommandKind.Rectangle).Bounds;

        overridden.TextureOverride = grey;
        fixture.Step();
        var drawn = Assert.Single(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        Assert.Equal(grey.Id, (int)drawn.Size);
        Assert.Equal(shapeBounds, drawn.Bounds);
        Assert.Single(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Rectangle);

        // A default handle means no override, so the shape comes back.
        overridden.TextureOverride = default;
        fixture.Step();
        Assert.Equal(2, Renderer.LastFrame.Count(c => c.Kind == DrawCommandKind.Rectangle));
        Assert.DoesNotContain(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        Assert.NotNull(untouched);
    }

    [Fact]
    public void The_bounds_centre_follows_size_pivot_and_scale()
    {
        var sprite = Place(Sprite.FromShape("wagon", new FillShape(), Vector2.One), new Vector3(3f, 0f, 1f));
        sprite.Size = new Vector2(2f, 1f);
        sprite.Pivot = new Vector2(0.5f, 0f);
        sprite.Transform.LocalScale = new Vector3(2f);

        // Scale 2 makes the 2 x 1 sprite 4 x 2 units. Its pivot is at the bottom, so the centre
        // lies one unit above the position: y = 0 + 1. No frame has to be drawn first.
        Assert.Equal(new Vector3(3f, 1f, 1f), sprite.BoundsCenter);
    }

    [Fact]
    public void Sprites_are_drawn_through_the_main_camera()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 4f, -10f);
        var main = camera.AddComponent<Camera>();
        var sprite = Place(Sprite.FromShape("bunker", new FillShape(), Vector2.One), new Vector3(2f, 0f, 3f));
        fixture.Step();

        // Either kind is accepted because the shape of the projected square depends on the view.
        var drawn = Renderer.LastFrame.Single(c => c.Kind is DrawCommandKind.Rectangle or DrawCommandKind.Polygon);
        var center = main.WorldToScreen(new Vector3(2f, 0f, 3f));
        // Tilted down, the camera sees the upright square as a slight trapezoid around its centre.
        Assert.InRange(drawn.Bounds.Center.X - center.X, -1f, 1f);
        Assert.InRange(center.Y, drawn.Bounds.Y, drawn.Bounds.Bottom);
        // The sprite is one unit wide, so its width in pixels over the pixels per unit at its
        // depth should be near 1.
        Assert.InRange(drawn.Bounds.Width / main.PixelsPerUnitAt(sprite.Transform.Position), 0.95f, 1.05f);
    }

    private static SpriteRenderer Place(Sprite sprite, Vector3 position)
    {
        var renderer = new GameObject(sprite.Name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Transform.Position = position;
        return renderer;
    }

    /// <summary>
    /// Four bytes a pixel, all zero; the tests look at the handle and bounds, not the pixels.
    /// </summary>
    private TextureHandle Texture(int width, int height) => Renderer.CreateTexture(width, height, new byte[width * height * 4]);

    /// <summary>
    /// Taking the minimum and the absolute difference of the projected corners makes the check hold
    /// whichever way the screen axes run against the world axes.
    /// </summary>
    private void AssertCovers(Rect bounds, Vector3 worldMin, Vector3 worldMax)
    {
        var a = fixture.Runtime.WorldProjector.WorldToScreen(worldMin);
        var b = fixture.Runtime.WorldProjector.WorldToScreen(worldMax);
        Assert.Equal(MathF.Min(a.X, b.X), bounds.X, 2);
        Assert.Equal(MathF.Min(a.Y, b.Y), bounds.Y, 2);
        Assert.Equal(MathF.Abs(b.X - a.X), bounds.Width, 2);
        Assert.Equal(MathF.Abs(b.Y - a.Y), bounds.Height, 2);
    }
}
