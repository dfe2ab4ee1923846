/*
 * Covers the life of off-screen render targets on the recording renderer: create, bind, draw,
 * unbind, show by texture, destroy. Commands issued while a target is bound are kept with that
 * target and not in the frame, so tests compare the two recordings. One target can be bound at a
 * time, and calls out of order throw.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class RenderTargetTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private RecordingRenderer Renderer => fixture.Host.Renderer;

    [Fact]
    public void A_preview_drawn_once_into_a_target_is_shown_by_its_texture_in_later_frames()
    {
        // The circle is drawn before any frame runs and is not drawn again, so after two steps the
        // target must still hold it, while the frame shows just the texture.
        var preview = Renderer.CreateRenderTarget(128, 96);
        Renderer.BeginRenderTarget(preview);
        Renderer.Clear(Color.Transparent);
        Renderer.DrawCircle(new Vector2(64f, 48f), 30f, Color.Red);
        Renderer.EndRenderTarget();

        var card = new GameObject("Card").AddComponent<SpriteRenderer>();
        card.Sprite = Sprite.FromTexture("preview", preview.Texture);
        fixture.Step(2);

        Assert.Equal(new[] { DrawCommandKind.Clear, DrawCommandKind.Circle }, Renderer.CommandsDrawnInto(preview).Select(c => c.Kind));
        Assert.DoesNotContain(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Circle);
        var shown = Assert.Single(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        // A texture command carries the texture's id in Size, and a target's texture shares the
        // target's id.
        Assert.Equal(preview.Id, (int)shown.Size);
        Assert.Equal(128, preview.Width);
        Assert.Equal(96, preview.Height);
    }

    [Fact]
    public void Drawing_into_a_target_again_replaces_what_was_recorded_and_destroying_it_frees_it()
    {
        var icon = Renderer.CreateRenderTarget(32, 32);
        var other = Renderer.CreateRenderTarget(32, 32);
        Assert.NotEqual(icon.Id, other.Id);
        Renderer.BeginRenderTarget(icon);
        Renderer.DrawCircle(Vector2.Zero, 1f, Color.Red);
        Renderer.EndRenderTarget();
        // Binding a target again starts its recording afresh, so the circle is gone and only the
        // rectangle remains. The second target, never bound, stays empty.
        Renderer.BeginRenderTarget(icon);
        Renderer.DrawRectangle(new Rect(0f, 0f, 4f, 4f), Color.Green);
        Renderer.EndRenderTarget();

        Assert.Equal(DrawCommandKind.Rectangle, Assert.Single(Renderer.CommandsDrawnInto(icon)).Kind);
        Assert.Empty(Renderer.CommandsDrawnInto(other));

        Renderer.DestroyRenderTarget(icon);
        // The one still alive is the second target. The destroyed handle is refused when bound.
        Assert.Equal(1, Renderer.LiveRenderTargetCount);
        Assert.Throws<InvalidOperationException>(() => Renderer.BeginRenderTarget(icon));
    }

    [Fact]
    public void Targets_do_not_nest_open_inside_a_world_pass_or_go_while_bound()
    {
        var first = Renderer.CreateRenderTarget(8, 8);
        var second = Renderer.CreateRenderTarget(8, 8);
        // While the first target is bound, neither binding another nor destroying the bound one is
        // allowed. Ending it once releases it, so a second end has nothing to close and throws.
        Renderer.BeginRenderTarget(first);
        Assert.Throws<InvalidOperationException>(() => Renderer.BeginRenderTarget(second));
        Assert.Throws<InvalidOperationException>(() => Renderer.DestroyRenderTarget(first));
        Renderer.EndRenderTarget();
        Assert.Throws<InvalidOperationException>(() => Renderer.EndRenderTarget());

        // The target is valid and unbound here, so the open world pass alone causes the refusal.
        Renderer.BeginWorldPass(View2D.Identity);
        Assert.Throws<InvalidOperationException>(() => Renderer.BeginRenderTarget(first));
        Renderer.EndWorldPass();
        Assert.Throws<ArgumentOutOfRangeException>(() => Renderer.CreateRenderTarget(0, 8));
    }
}
