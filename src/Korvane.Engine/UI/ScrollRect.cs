using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside a viewport by dragging and by the mouse wheel, and clips
/// the content to the viewport. The normalised position is 0 to 1 per axis: x 0 shows the
/// content's left edge, y 0 its bottom edge (1: right and top). Movement stops at the edges.
/// An axis on which the content fits the viewport does not scroll and reads 0.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? content;
    private RectTransform? viewport;
    private Vector2 lastPointer;
    private bool dragging;

    /// <summary>What scrolls; its parent is the viewport unless <see cref="Viewport"/> is set.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            MarkClip();
        }
    }

    /// <summary>The visible window; none means the content's parent.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            MarkClip();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Viewport units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>The viewport in use: <see cref="Viewport"/>, else the content's parent rectangle.</summary>
    public RectTransform? EffectiveViewport => viewport ?? content?.ParentRectTransform;

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // From the press point, so the content follows the pointer from where it went down.
        dragging = IsActiveAndEnabled && EffectiveViewport is { } view && content is not null
            && view.TryScreenPointToLocal(eventData.PressPosition, eventData.EventCamera, out lastPointer);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || !IsActiveAndEnabled || EffectiveViewport is not { } view
            || !view.TryScreenPointToLocal(eventData.Position, eventData.EventCamera, out var pointer))
        {
            return;
        }

        var delta = pointer - lastPointer;
        lastPointer = pointer;
        ScrollBy(new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Wheel up shows what lies above (or, on a horizontal-only view, to the left).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var amount = eventData.ScrollDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0f, -amount) : Horizontal ? new Vector2(amount, 0f) : Vector2.Zero);
    }

    protected internal override void Awake() => MarkClip();

    protected internal override void OnDisable() => dragging = false;

    // Moves the content by a vector in viewport units, then keeps it within the edges.
    private void ScrollBy(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        MoveContent(delta);
        for (var axis = 0; axis < 2; axis++)
        {
            if (TryMeasure(axis, out var contentMin, out var contentSize, out var viewMin, out var viewSize) && contentSize > viewSize)
            {
                var normalized = (viewMin - contentMin) / (contentSize - viewSize);
                if (normalized is < 0f or > 1f)
                {
                    SetNormalized(axis, Math.Clamp(normalized, 0f, 1f));
                }
            }
        }
    }

    private float GetNormalized(int axis)
    {
        if (!TryMeasure(axis, out var contentMin, out var contentSize, out var viewMin, out var viewSize) || contentSize <= viewSize)
        {
            return 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!TryMeasure(axis, out var contentMin, out var contentSize, out var viewMin, out var viewSize) || contentSize <= viewSize)
        {
            return;
        }

        var target = viewMin - (Math.Clamp(value, 0f, 1f) * (contentSize - viewSize));
        var offset = target - contentMin;
        MoveContent(axis == 0 ? new Vector2(offset, 0f) : new Vector2(0f, offset));
    }

    // The content's box and the viewport's rectangle along one axis, in viewport units.
    private bool TryMeasure(int axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize)
    {
        contentMin = contentSize = viewMin = viewSize = 0f;
        var view = EffectiveViewport;
        if (content is null || view is null)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var corner in corners)
        {
            var local = view.WorldToLocalPoint(corner);
            var v = axis == 0 ? local.X : local.Y;
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        var rect = view.Rect;
        contentMin = min;
        contentSize = max - min;
        viewMin = axis == 0 ? rect.XMin : rect.YMin;
        viewSize = axis == 0 ? rect.Width : rect.Height;
        return true;
    }

    private void MoveContent(Vector2 viewportDelta)
    {
        var view = EffectiveViewport;
        if (content is null || view is null)
        {
            return;
        }

        // Through world space, so a content nested deeper than the viewport moves right too.
        var from = view.LocalToWorldPoint(Vector2.Zero);
        var to = view.LocalToWorldPoint(viewportDelta);
        var parent = content.ParentRectTransform;
        Vector2 shift;
        if (parent is not null)
        {
            shift = parent.WorldToLocalPoint(to) - parent.WorldToLocalPoint(from);
        }
        else
        {
            var parentTransform = content.Transform.Parent;
            var a = parentTransform?.InverseTransformPoint(from) ?? from;
            var b = parentTransform?.InverseTransformPoint(to) ?? to;
            shift = new Vector2(b.X - a.X, b.Y - a.Y);
        }

        content.AnchoredPosition += shift;
    }

    private void MarkClip()
    {
        if (EffectiveViewport is { } view)
        {
            view.ClipsChildren = true;
        }
    }
}
