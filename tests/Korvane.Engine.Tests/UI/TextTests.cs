/*
 * Checks where text lands by reading the draw commands of the last frame. Label makes a 100 x 100
 * box at the canvas centre, which on a 1920 x 1080 screen covers x 910 to 1010 and y 490 to 590.
 * Each test steps one frame before it calls Texts, since the commands exist only once a frame is
 * drawn.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

// The recording renderer measures 0.55 em per character, so at size 20 a character is 11 pixels.
public sealed class TextTests
{
    /// <summary>
    /// "one two" takes 77 pixels and adding " three" would make 143, so the line breaks there and
    /// drops the space. Lines are 20 high; the empty one draws nothing but still moves "four" down
    /// from 530 to 550.
    /// </summary>
    [Fact]
    public void Words_wrap_at_the_right_edge_and_lines_break_at_newlines()
    {
        using var scene = new UiScene();
        Label(scene, "one two three\n\nfour", UiAlignment.TopLeft);

        scene.Fixture.Step();

        Assert.Equal(
            new[] { ("one two", new Vector2(910f, 490f)), ("three", new Vector2(910f, 510f)), ("four", new Vector2(910f, 550f)) },
            Texts(scene).Select(t => (t.Text!, t.Bounds.Position)));
    }

    /// <summary>
    /// "ab" measures 22 x 20. Centred, it starts at (960 - 11, 540 - 10); at the bottom right, at
    /// (1010 - 22, 590 - 20).
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.Center, 949f, 530f)]
    [InlineData(UiAlignment.BottomRight, 988f, 570f)]
    [InlineData(UiAlignment.Top, 949f, 490f)]
    public void Alignment_places_the_block_of_lines_in_the_rectangle(UiAlignment alignment, float x, float y)
    {
        using var scene = new UiScene();
        Label(scene, "ab", alignment);

        scene.Fixture.Step();

        Assert.Equal(new Vector2(x, y), Texts(scene).Single().Bounds.Position);
    }

    [Fact]
    public void Colour_and_size_tags_style_their_runs_and_mixed_sizes_share_the_bottom_edge()
    {
        using var scene = new UiScene();
        var label = Label(scene, "<size=40>Big</size> <color=#00ff00>small</color>", UiAlignment.TopLeft);
        // The three runs need 66 + 11 + 55 = 132 pixels, so wrapping would split them in this box.
        label.Wrap = false;

        scene.Fixture.Step();

        var texts = Texts(scene);
        Assert.Equal(new[] { "Big", " ", "small" }, texts.Select(t => t.Text));
        Assert.Equal(new[] { 40f, 20f, 20f }, texts.Select(t => t.Size));
        Assert.Equal(new Color(0, 255, 0), texts[2].Color);
        Assert.Equal(Color.White, texts[0].Color);
        Assert.Equal(490f, texts[0].Bounds.Y);
        // The line is as high as its largest run, 40, so the 20 high text starts 20 lower to end
        // at the same 530.
        Assert.Equal(510f, texts[2].Bounds.Y);
        Assert.Equal(910f + (3 * 22f) + 11f, texts[2].Bounds.X, 3);
    }

    /// <summary>
    /// A 1280 x 720 window gives a scale of 2/3, which applies to the font size and to the box's
    /// half extent of 50 alike.
    /// </summary>
    [Fact]
    public void Sizes_are_scaled_with_the_canvas()
    {
        using var scene = new UiScene(1280, 720);
        Label(scene, "ab", UiAlignment.TopLeft);

        scene.Fixture.Step();

        var text = Texts(scene).Single();
        Assert.Equal(20f * 2f / 3f, text.Size, 2);
        Assert.Equal(640f - (50f * 2f / 3f), text.Bounds.X, 3);
        Assert.Equal(360f - (50f * 2f / 3f), text.Bounds.Y, 3);
    }

    private static Text Label(UiScene scene, string content, UiAlignment alignment)
    {
        var text = scene.Rect("Label", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 20f;
        text.Alignment = alignment;
        return text;
    }

    private static List<DrawCommand> Texts(UiScene scene) =>
        scene.Fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Text).ToList();
}
