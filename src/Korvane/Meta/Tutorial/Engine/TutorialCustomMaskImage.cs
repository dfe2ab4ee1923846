using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>
/// The tutorial's dimming background: it catches every pointer event on it except those over its
/// hit areas, which reach the UI below. Its look may leave a cut-out rectangle undimmed.
/// </summary>
public sealed class TutorialCustomMaskImage : Image
{
    private readonly List<RectTransform> hitAreas = new();

    /// <summary>The rectangles that let pointers through; none empty, none twice.</summary>
    public IReadOnlyList<RectTransform> HitAreas => hitAreas;

    /// <summary>
    /// Look only: while this rectangle is active the dim is painted around it, so what it covers
    /// stays bright. It changes nothing about which clicks are caught.
    /// </summary>
    public RectTransform? Cutout { get; set; }

    /// <summary>Replaces the hit areas with <paramref name="areas"/> in order, skipping repeats; none clears them.</summary>
    public void SetHitAreas(IReadOnlyList<RectTransform?>? areas)
    {
        if (areas is not null)
        {
            for (var i = 0; i < areas.Count; i++)
            {
                if (areas[i] is null)
                {
                    throw new InvalidOperationException($"{nameof(TutorialCustomMaskImage)} '{Name}' received an empty hit area at index {i}.");
                }
            }
        }

        hitAreas.Clear();
        if (areas is null)
        {
            return;
        }

        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i]!;
            if (!hitAreas.Contains(area))
            {
                hitAreas.Add(area);
            }
        }
    }

    /// <summary>
    /// Inside the image and outside every active hit area. A hit area holds its left and bottom
    /// edges but not its right and top ones, so two areas side by side never both claim a point.
    /// </summary>
    public override bool HitTest(Vector2 screenPoint, IWorldProjector? eventCamera)
    {
        if (!base.HitTest(screenPoint, eventCamera))
        {
            return false;
        }

        for (var i = 0; i < hitAreas.Count; i++)
        {
            var area = hitAreas[i];
            if (area.IsDestroyed || !area.GameObject.ActiveInHierarchy || !area.TryScreenPointToLocal(screenPoint, eventCamera, out var local))
            {
                continue;
            }

            var rect = area.Rect;
            if (local.X >= rect.XMin && local.X < rect.XMax && local.Y >= rect.YMin && local.Y < rect.YMax)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Draw(UiPainter painter, UiRect rect)
    {
        if (Cutout is not { IsDestroyed: false } cutout || !cutout.GameObject.ActiveInHierarchy)
        {
            base.Draw(painter, rect);
            return;
        }

        // The cut-out's corners in this image's local space; it may lie partly off the image.
        Span<Vector3> corners = stackalloc Vector3[4];
        cutout.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = RectTransform.WorldToLocalPoint(corner);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        min = Vector2.Clamp(min, rect.Min, rect.Max);
        max = Vector2.Clamp(max, rect.Min, rect.Max);
        var color = DrawColor;
        painter.FillRect(UiRect.FromMinMax(rect.Min, new Vector2(rect.XMax, min.Y)), color);
        painter.FillRect(UiRect.FromMinMax(new Vector2(rect.XMin, max.Y), rect.Max), color);
        painter.FillRect(UiRect.FromMinMax(new Vector2(rect.XMin, min.Y), new Vector2(min.X, max.Y)), color);
        painter.FillRect(UiRect.FromMinMax(new Vector2(max.X, min.Y), new Vector2(rect.XMax, max.Y)), color);
    }
}
