using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle (images, texts). Its <see cref="HitTest"/> decides
/// whether a pointer at a screen point lands on it; subclasses may narrow it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    /// <summary>The colour the graphic is drawn with (an image's fill, a text's default colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier set by the look of the selectable that targets this graphic (white when none).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether pointer ray casts stop at this graphic. Off: pointers pass through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' requires a RectTransform.");
            }

            return rectTransform;
        }
    }

    /// <summary><see cref="Color"/> times <see cref="StateTint"/>; canvas groups' alpha is applied on top when drawing.</summary>
    public Color DrawColor => Color.Multiply(Color, StateTint);

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> lands on this graphic. By default:
    /// inside its rectangle, edges included. <paramref name="eventCamera"/> is the camera of the
    /// canvas being hit (none for screen-space canvases).
    /// </summary>
    public virtual bool HitTest(Vector2 screenPoint, IWorldProjector? eventCamera) => RectTransform.ContainsScreenPoint(screenPoint, eventCamera);

    /// <summary>Draws the graphic into <paramref name="rect"/>, its rectangle in local units; the painter maps them to the screen.</summary>
    protected internal abstract void Draw(UiPainter painter, UiRect rect);
}
