using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Places the active children of its rectangle. Inactive children (and ones being destroyed)
/// take no room, and a child's local scale is ignored, so a tile tweened in from scale 0
/// already has its final slot. Placed children get top-left anchors. Layouts run every frame
/// after LateUpdate, or at once through <see cref="LayoutRebuilder"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();
    private UiRegistry? registry;

    public UiPadding Padding { get; set; }

    /// <summary>Where the children as a block sit inside the padded rectangle.</summary>
    public UiAlignment ChildAlignment { get; set; } = UiAlignment.TopLeft;

    /// <summary>The size that holds every active child with padding and spacing.</summary>
    internal abstract Vector2 PreferredSize(RectTransform self);

    /// <summary>Sizes the children before their own subtrees are laid out.</summary>
    internal virtual void PrepareChildren(RectTransform self)
    {
    }

    internal abstract void Arrange(RectTransform self);

    /// <summary>The children that take part, in sibling order (a reused list).</summary>
    internal List<RectTransform> ActiveChildren(RectTransform self)
    {
        children.Clear();
        var transforms = self.Transform.Children;
        for (var i = 0; i < transforms.Count; i++)
        {
            var child = transforms[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroying && child.GetComponent<RectTransform>() is { } rect)
            {
                children.Add(rect);
            }
        }

        return children;
    }

    /// <summary>Puts a child's top-left corner at (left, top) from the parent rectangle's top-left corner, with a size.</summary>
    internal static void Place(RectTransform child, float left, float top, Vector2 size, UiRect parentRect)
    {
        var pivot = child.Pivot;
        var topLeft = new Vector2(0f, 1f);
        var anchored = new Vector2(left + (pivot.X * size.X), -(top + ((1f - pivot.Y) * size.Y)));
        child.SetPlacement(topLeft, topLeft, size, anchored, parentRect);
    }

    protected internal override void Awake() => registry = GameObject.Runtime is { } runtime ? runtime.Ui : null;

    protected internal override void OnEnable() => registry?.AddLayout(this);

    protected internal override void OnDisable() => registry?.RemoveLayout(this);
}
