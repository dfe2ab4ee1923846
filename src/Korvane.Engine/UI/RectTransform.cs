using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), a pivot (a fraction of its own), the anchored position (pivot relative to the
/// anchors' reference point) and the size delta (size beyond what the anchors span). Local space
/// is y-up. Rotation and scale are the object's <see cref="Core.Transform"/>'s.
/// </summary>
/// <remarks>
/// The anchored position is the truth: the transform's local position is rewritten from it
/// whenever this rectangle is read, so a resized parent moves its children with their anchors.
/// Code that sets <c>Transform.LocalPosition</c> (or <c>Position</c>) directly is honoured: the
/// next read takes the anchored position from it. Read placement through this component, not
/// through the transform, to see the parent's latest size.
/// </remarks>
public sealed partial class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local x and y this component last wrote; anything else there was set from outside.
    private Vector2 writtenLocal;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0,0 bottom left).</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            Sync();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            Sync();
        }
    }

    /// <summary>The point the element is placed, rotated and scaled by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            Sync();
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            anchoredPosition = value;
            Write(ParentRect());
        }
    }

    /// <summary>The size beyond the span of the anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Sync();
            sizeDelta = value;
            Sync();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return anchoredPosition - (sizeDelta * pivot);
        }

        set
        {
            Sync();
            var offsetMax = anchoredPosition + (sizeDelta * (Vector2.One - pivot));
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        }

        set
        {
            Sync();
            var offsetMin = anchoredPosition - (sizeDelta * pivot);
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>This element's rectangle in its own local space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var parentSize = ParentSize();
            if (parentSize == Vector2.Zero)
            {
                PlaceCanvas();
            }

            return RectFor(parentSize);
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>When set, drawing and pointer hits of the children are clipped to this rectangle.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Frame of the last layout pass that placed this element's children.</summary>
    internal int LayoutStamp { get; set; } = -1;

    /// <summary>Makes an object with a rectangle transform under <paramref name="parent"/> (zero local placement).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var gameObject = parent is null ? new GameObject(name) : GameObject.CreateChild(name, parent);
        return gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Changes the size while keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        Sync();
        var parentSize = ParentSize();
        sizeDelta = size - ((anchorMax - anchorMin) * parentSize);
        Sync();
    }

    /// <summary>Stretches this element over its parent's rectangle with the given insets (all zero: fill it).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Both anchors and the pivot at one point of the parent (e.g. (0, 1) for top left), with a fixed size.</summary>
    public void Anchor(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        sizeDelta = size;
        this.anchoredPosition = anchoredPosition;
        Write(ParentRect());
    }

    /// <summary>The rectangle for a given parent size (used by passes that walk the tree top down).</summary>
    internal UiRect RectFor(Vector2 parentSize)
    {
        var size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
        return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Sets anchors, size and anchored position at once (layout groups place children with this).</summary>
    internal void SetPlacement(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newSizeDelta, Vector2 newAnchoredPosition, UiRect parentRect)
    {
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        sizeDelta = newSizeDelta;
        anchoredPosition = newAnchoredPosition;
        Write(parentRect);
    }

    /// <summary>Brings the transform's local position in line with the anchors for a known parent rectangle.</summary>
    internal void SyncWith(UiRect parentRect)
    {
        var local = Transform.LocalPosition;
        if (local.X != writtenLocal.X || local.Y != writtenLocal.Y)
        {
            anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parentRect);
        }

        Write(parentRect);
    }

    private void Sync() => SyncWith(ParentRect());

    private void Write(UiRect parentRect)
    {
        var position = AnchorReference(parentRect) + anchoredPosition;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, position.Y, local.Z);
        writtenLocal = position;
    }

    private Vector2 AnchorReference(UiRect parentRect)
    {
        var lowerLeft = parentRect.Min + (anchorMin * parentRect.Size);
        var upperRight = parentRect.Min + (anchorMax * parentRect.Size);
        return Vector2.Lerp(lowerLeft, upperRight, pivot);
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + (sizeDelta * pivot);
        Write(ParentRect());
    }

    // A screen canvas at the root of this chain is fitted to the window before it is measured.
    private void PlaceCanvas()
    {
        if (Transform.Parent is null || ParentRectTransform is null)
        {
            GetComponent<Canvas>()?.EnsurePlacement();
        }
    }

    private UiRect ParentRect() => ParentRectTransform?.Rect ?? default;

    private Vector2 ParentSize() => ParentRectTransform?.Size ?? Vector2.Zero;
}
