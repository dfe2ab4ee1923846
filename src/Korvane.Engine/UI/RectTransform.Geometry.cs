using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>Local to world, with every rectangle up the chain brought up to date first.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var parent = ParentRectTransform;
            if (parent is null)
            {
                PlaceCanvas();
                Sync();
                return Transform.LocalToWorldMatrix;
            }

            var parentWorld = parent.LocalToWorldMatrix;
            SyncWith(parent.RectFor(parent.ParentSize()));
            return Transform.LocalMatrix * parentWorld;
        }
    }

    /// <summary>
    /// The rectangle's four corners in world space, in the order bottom left, top left, top right,
    /// bottom right. On a screen-space canvas world space is screen pixels (origin top left, y down).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("World corners need room for four points.", nameof(corners));
        }

        var matrix = LocalToWorldMatrix;
        var rect = Rect;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), matrix);
    }

    public Vector3 LocalToWorldPoint(Vector2 localPoint) => Vector3.Transform(new Vector3(localPoint, 0f), LocalToWorldMatrix);

    /// <summary>A world point in this rectangle's local space (its z dropped).</summary>
    public Vector2 WorldToLocalPoint(Vector3 worldPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
        {
            throw new InvalidOperationException($"RectTransform '{Name}' has a zero scale and cannot map world points.");
        }

        var local = Vector3.Transform(worldPoint, inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Where a screen point falls on this rectangle's plane, in its local space. Without a camera
    /// the plane is seen straight on (screen-space canvases); with one, world points go through its
    /// projection. False when the plane is seen edge-on, the point lies beyond its horizon, or a
    /// corner cannot be projected.
    /// </summary>
    public bool TryScreenPointToLocal(Vector2 screenPoint, IWorldProjector? camera, out Vector2 localPoint)
    {
        localPoint = default;
        var matrix = LocalToWorldMatrix;
        var rect = Rect;

        // A unit square stands in for a zero-sized rectangle: the plane is what matters.
        var min = rect.Min;
        var size = new Vector2(rect.Width == 0f ? 1f : rect.Width, rect.Height == 0f ? 1f : rect.Height);
        var p0 = UiSpace.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(min, 0f), matrix));
        var p1 = UiSpace.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0f), matrix));
        var p2 = UiSpace.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(min + size, 0f), matrix));
        var p3 = UiSpace.WorldToScreenPoint(camera, Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0f), matrix));
        if (!Homography.TryFromUnitSquare(p0, p1, p2, p3, out var homography) || !homography.TryInverseMap(screenPoint, out var unit))
        {
            return false;
        }

        localPoint = min + (unit * size);
        return true;
    }

    /// <summary>Whether a screen point lies on this rectangle, edges included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, IWorldProjector? camera) =>
        TryScreenPointToLocal(screenPoint, camera, out var local) && Rect.Contains(local);

    /// <summary>The axis-aligned screen box around the rectangle's projected corners.</summary>
    public Rect ScreenBounds(IWorldProjector? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var screen = UiSpace.WorldToScreenPoint(camera, corner);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
