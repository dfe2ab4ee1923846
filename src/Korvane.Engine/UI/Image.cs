using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// A filled rectangle (square or rounded corners) in its colour, or a sprite tinted by it.
/// Filled images show only <see cref="FillAmount"/> of themselves, for bars and cooldowns.
/// </summary>
/// <remarks>
/// Partial fills of rounded rectangles and shape sprites are clipped with the renderer's scissor,
/// which is exact on axis-aligned canvases; on rotated or projected ones it clips to the screen
/// box around the filled part.
/// </remarks>
public class Image : Graphic
{
    private float fillAmount = 1f;
    private float cornerRadius;

    /// <summary>The picture; none draws a plain (or rounded) rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in local units for an image without a sprite.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }

    /// <summary>Fits the sprite inside the rectangle with its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>0 to 1 (clamped); used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Draw(UiPainter painter, UiRect rect)
    {
        var filled = Type == ImageType.Filled;
        if (filled && fillAmount <= 0f)
        {
            return;
        }

        var area = PreserveAspect && Sprite is not null ? Fit(rect, Sprite.Size) : rect;
        var part = filled ? FillPart(area) : area;
        var clip = filled && fillAmount < 1f;
        var color = DrawColor;
        if (Sprite is null)
        {
            if (cornerRadius <= 0f)
            {
                painter.FillRect(part, color);
                return;
            }

            if (clip)
            {
                painter.PushClip(part);
            }

            painter.FillRoundedRect(area, cornerRadius, color);
            if (clip)
            {
                painter.PopClip();
            }

            return;
        }

        if (Sprite.Shape is { } shape)
        {
            if (clip)
            {
                painter.PushClip(part);
            }

            shape.Draw(painter, area, color);
            if (clip)
            {
                painter.PopClip();
            }

            return;
        }

        painter.DrawTexture(Sprite.Texture, FillSource(Sprite.Source, filled), part, color);
    }

    private static UiRect Fit(UiRect rect, Vector2 size)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return rect;
        }

        var aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new UiRect(rect.XMin + ((rect.Width - width) / 2f), rect.YMin, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new UiRect(rect.XMin, rect.YMin + ((rect.Height - height) / 2f), rect.Width, height);
    }

    private UiRect FillPart(UiRect area)
    {
        var fromEnd = FillOrigin == FillOrigin.End;
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = area.Width * fillAmount;
            return new UiRect(fromEnd ? area.XMax - width : area.XMin, area.YMin, width, area.Height);
        }

        var height = area.Height * fillAmount;
        return new UiRect(area.XMin, fromEnd ? area.YMax - height : area.YMin, area.Width, height);
    }

    // Texture rows run top down, so a fill from the bottom takes the source's lower rows.
    private Rect FillSource(Rect source, bool filled)
    {
        if (!filled || fillAmount >= 1f)
        {
            return source;
        }

        var fromEnd = FillOrigin == FillOrigin.End;
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = source.Width * fillAmount;
            return new Rect(fromEnd ? source.Right - width : source.X, source.Y, width, source.Height);
        }

        var height = source.Height * fillAmount;
        return new Rect(source.X, fromEnd ? source.Y : source.Bottom - height, source.Width, height);
    }
}
