/*
 * Paints the title screen back to front on each Draw: sky, field, four trench marks, then two
 * centred lines of text. Sizes and positions are fractions of the current screen size, so the
 * picture follows a resize with no stored state.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Meta.UI;

/// <summary>The game's name over a field-coloured backdrop, centred in the window.</summary>
public sealed class TitleScreenView : ScreenDrawable
{
    private static readonly Color Sky = new(58, 74, 92);
    private static readonly Color Field = new(92, 84, 56);
    private static readonly Color Trench = new(60, 50, 34);
    private static readonly Color TitleColor = new(236, 226, 196);
    private static readonly Color SubtitleColor = new(196, 188, 160);

    public override void Draw(IRenderer renderer)
    {
        float width = renderer.ScreenWidth;
        float height = renderer.ScreenHeight;
        var horizon = height * 0.62f;
        renderer.DrawRectangle(new Rect(0f, 0f, width, horizon), Sky);
        renderer.DrawRectangle(new Rect(0f, horizon, width, height - horizon), Field);
        for (var i = 1; i <= 4; i++)
        {
            // Centres fall at fifths of the width: on a 1000-wide screen at 200, 400, 600 and 800,
            // the first mark spanning 150 to 250. The corner radius is half the mark's height,
            // which rounds its ends fully.
            var x = width * i / 5f;
            renderer.DrawRoundedRectangle(new Rect(x - (width * 0.05f), horizon + (height * 0.08f), width * 0.1f, height * 0.04f), height * 0.02f, Trench);
        }

        DrawCentered(renderer, "KORVANE", height * 0.16f, height * 0.3f, TitleColor);
        DrawCentered(renderer, "Trenches • Squads • One front", height * 0.045f, height * 0.48f, SubtitleColor);
    }

    private static void DrawCentered(IRenderer renderer, string text, float size, float centerY, Color color)
    {
        // The text is drawn from its top-left corner, so half the measured size is taken off each
        // centre.
        var measured = renderer.MeasureText(text, size);
        renderer.DrawText(text, new Vector2((renderer.ScreenWidth - measured.X) / 2f, centerY - (measured.Y / 2f)), size, color);
    }
}
