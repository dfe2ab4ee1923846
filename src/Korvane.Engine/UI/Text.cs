using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Text in its rectangle: lines broken at "\n" and, with <see cref="Wrap"/>, between words that
/// would pass the right edge (a word longer than the width keeps its own line); aligned by
/// <see cref="Alignment"/>; colour and size tags read when <see cref="RichTextEnabled"/> (see
/// <see cref="RichText"/>). Sizes are canvas units; the renderer draws them in pixels after the
/// canvas's scaling. Lines of mixed sizes share their bottom edge. Text does not catch the
/// pointer unless <see cref="Graphic.RaycastTarget"/> is turned on.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private string content = string.Empty;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Content
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public UiAlignment Alignment { get; set; } = UiAlignment.TopLeft;

    public bool Wrap { get; set; } = true;

    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Line height as a multiple of the line's largest size.</summary>
    public float LineSpacing { get; set; } = 1f;

    protected internal override void Draw(UiPainter painter, UiRect rect)
    {
        if (content.Length == 0 || FontSize <= 0f)
        {
            return;
        }

        var pixelsPerUnit = painter.PixelsPerUnit(rect.Center);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
        {
            return;
        }

        var segments = layout.Update(painter.Renderer, content, FontSize, Wrap, RichTextEnabled, LineSpacing, Alignment, rect.Size, pixelsPerUnit);
        var color = DrawColor;
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            var segmentColor = segment.Color is { } tagged ? Rendering.Color.Multiply(tagged, StateTint) : color;
            painter.DrawText(segment.Text, new Vector2(rect.XMin + segment.X, rect.YMax - segment.Top), segment.Size, segmentColor);
        }
    }
}
