/*
 * Draws the preview of every card in the content database on one canvas and inspects the draw
 * commands of the resulting frame. Each picture must be made of several shapes and contain a
 * clearly blue one, the mark of the left side.
 */
using System.Numerics;
using Korvane.Battle.Deck;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;
using Korvane.Utils;

namespace Korvane.Tests.Battle.UI;

public sealed class CardPreviewTests
{
    [Fact]
    public void Every_shipped_card_shows_its_unit_drawn_in_the_left_sides_colours_inside_its_picture()
    {
        using var scene = new SceneFixture(KorvaneGame.Configure);
        var cards = GameContent.Current.Database.All<UnitDeploymentCardConfig>().OrderBy(card => card.Id, StringComparer.Ordinal).ToArray();
        // Fails when a unit class has no card, which the drawing checks alone would not notice.
        Assert.Equal(Enum.GetValues<UnitClass>().Length, cards.Select(card => card.Unit!.UnitClass).Distinct().Count());
        var images = new List<Image>();
        scene.LoadScene("Previews", () =>
        {
            var root = RectTransform.Create("Canvas", null);
            root.GameObject.AddComponent<Canvas>();
            for (var i = 0; i < cards.Length; i++)
            {
                var rect = RectTransform.Create(cards[i].Id!, root.Transform);
                // Six pictures fit in a row, with 40 units between neighbours so that shapes are
                // not credited to the wrong card. Index 7, for example, lands in column 1 of row
                // 1, at (320, -420).
                rect.Anchor(new Vector2(0f, 1f), new Vector2(20f + (i % 6 * 300f), -20f - (i / 6 * 400f)), new Vector2(260f, 360f));
                var image = rect.GameObject.AddComponent<Image>();
                image.Sprite = GameContent.Current.Sprites.Get(cards[i].Preview!);
                image.PreserveAspect = true;
                images.Add(image);
            }
        });
        scene.Step();

        var drawn = scene.Host.Renderer.LastFrame;
        foreach (var image in images)
        {
            Assert.NotNull(image.Sprite!.Shape);
            var box = image.RectTransform.ScreenBounds(null);
            // A shape counts by its centre, so one that pokes out of the picture is still
            // included.
            var inside = drawn.Where(command => command.Kind is DrawCommandKind.Polygon or DrawCommandKind.Circle or DrawCommandKind.Line or DrawCommandKind.Triangle
                && Grown(box).Contains(command.Bounds.Center)).ToList();
            Assert.True(inside.Count >= 5, $"The preview of '{image.Name}' draws {inside.Count} shapes.");
            Assert.Contains(inside, command => command.Color.B > command.Color.R + 40);
        }
    }

    /// <summary>
    /// Adds one unit on each side, so centres lying on the edge survive rounding.
    /// </summary>
    private static Rect Grown(Rect box) => new(box.X - 1f, box.Y - 1f, box.Width + 2f, box.Height + 2f);
}
