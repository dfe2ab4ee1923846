/*
 * Measures and places a row of children. PreferredSize reports the row's padded extent without
 * moving anything. Arrange, which the rebuild walk calls once the children's own subtrees are laid
 * out, sums the widths again and then positions each child.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Lines the active children up from left to right at their own sizes.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours, in local units.</summary>
    public float Spacing { get; set; }

    internal override Vector2 PreferredSize(RectTransform self)
    {
        var parentSize = self.Size;
        var children = ActiveChildren(self);
        var width = 0f;
        var height = 0f;
        foreach (var child in children)
        {
            var size = child.RectFor(parentSize).Size;
            width += size.X;
            height = Math.Max(height, size.Y);
        }

        // With no children the gap count would be -1 and take one Spacing off the width.
        if (children.Count > 1)
        {
            width += Spacing * (children.Count - 1);
        }

        return new Vector2(width + Padding.Left + Padding.Right, height + Padding.Top + Padding.Bottom);
    }

    internal override void Arrange(RectTransform self)
    {
        var rect = self.Rect;
        var children = ActiveChildren(self);
        var total = 0f;
        foreach (var child in children)
        {
            total += child.RectFor(rect.Size).Width;
        }

        if (children.Count > 1)
        {
            total += Spacing * (children.Count - 1);
        }

        var align = AlignmentFactors.Of(ChildAlignment);
        var innerWidth = rect.Width - Padding.Left - Padding.Right;
        var innerHeight = rect.Height - Padding.Top - Padding.Bottom;
        // An overfull row has negative slack: inner width 100, total 140 and factor 0.5 start it
        // 20 units left of the padding edge.
        var x = Padding.Left + ((innerWidth - total) * align.X);
        foreach (var child in children)
        {
            var size = child.RectFor(rect.Size).Size;
            // Each child is aligned vertically by its own height, not the row's tallest.
            var top = Padding.Top + ((innerHeight - size.Y) * align.Y);
            Place(child, x, top, size, rect);
            x += size.X + Spacing;
        }
    }
}
