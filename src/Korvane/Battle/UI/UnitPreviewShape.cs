/*
 * Turns a posed rig into a fixed list of coloured polygons, lines and circles, then paints that
 * list into whatever rectangle it is given. FromRig does the skeleton work once: it dresses and
 * poses the rig, stores each visible attachment as a Part in skeleton units and measures their
 * common bounds. Draw reads only those parts and bounds, scaling them on each call without
 * touching the skeleton. Parts keep the slot order, which is also the order they are painted in.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// A unit's card picture: its own rig, dressed in the left side's colours with all its gear and
/// posed at the start of its idle, flattened once into shapes and fitted into the image's rectangle.
/// </summary>
internal sealed class UnitPreviewShape : IUiShape
{
    public const string SideSkinName = "blue";
    public const string OtherSideSkinName = "red";

    private readonly Part[] parts;
    private readonly Vector2 min;
    private readonly Vector2 max;
    /// <summary>
    /// Reused by each Draw for the scaled polygon points, so calls on one instance must not
    /// overlap.
    /// </summary>
    private Vector2[] scratch = new Vector2[PolygonAttachment.MaximumPoints];

    private UnitPreviewShape(Part[] parts, Vector2 min, Vector2 max)
    {
        this.parts = parts;
        this.min = min;
        this.max = max;
    }

    /// <summary>The posed rig's extent in skeleton units, for the sprite's aspect ratio.</summary>
    public Vector2 Size => max - min;

    public static UnitPreviewShape FromRig(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var skeleton = new Skeleton(data);
        skeleton.SetSkin(Dress(data));
        skeleton.SetToSetupPose();
        // A rig with neither animation keeps its setup pose.
        if ((data.FindAnimation("movement/idle") ?? data.FindAnimation("idle")) is { } idle)
        {
            var state = new AnimationState(data);
            state.SetAnimation(0, idle, true);
            // The state is applied without being advanced, which gives the idle's first moment.
            state.Apply(skeleton);
        }

        // Must follow the posing, since the loop below reads the bones' world placement.
        skeleton.UpdateWorldTransform();
        var parts = new List<Part>();
        // Inverted bounds, so the first point grown replaces both corners.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment)
            {
                continue;
            }

            // As the rig is tinted in the battle, at the skeleton's full opacity.
            var color = SkeletonDrawer.Tint(attachment.Color, slot.Color, slot.DarkColor, 1f);
            // An invisible part is left out of the bounds too; otherwise it would shrink the
            // visible picture.
            if (color.A == 0)
            {
                continue;
            }

            var bone = slot.Bone;
            switch (attachment)
            {
                case PolygonAttachment polygon:
                    var points = new Vector2[polygon.Points.Length];
                    for (var i = 0; i < points.Length; i++)
                    {
                        points[i] = bone.LocalToWorld(polygon.Points[i]);
                        Grow(points[i], 0f, ref low, ref high);
                    }

                    parts.Add(new Part(color, points, 0f));
                    break;
                case CircleAttachment circle:
                    var center = bone.LocalToWorld(circle.Center);
                    var radius = circle.Radius * bone.WorldScale;
                    Grow(center, radius, ref low, ref high);
                    parts.Add(new Part(color, new[] { center }, radius));
                    break;
                case LineAttachment line:
                    var from = bone.LocalToWorld(line.From);
                    var to = bone.LocalToWorld(line.To);
                    var thickness = line.Thickness * bone.WorldScale;
                    Grow(from, thickness / 2f, ref low, ref high);
                    Grow(to, thickness / 2f, ref low, ref high);
                    parts.Add(new Part(color, new[] { from, to }, thickness));
                    break;
            }
        }

        if (parts.Count == 0)
        {
            throw new InvalidOperationException("Rig '" + data.Name + "' draws nothing for a card preview.");
        }

        return new UnitPreviewShape(parts.ToArray(), low, high);
    }

    public void Draw(UiPainter painter, UiRect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var size = Size;
        // The smaller ratio keeps the aspect: a 2 by 4 rig in a 100 by 100 rectangle gets min(50,
        // 25) = 25 and fills only the height.
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        // The negated test also catches NaN, as from 0 / 0; an extent of zero on both axes gives
        // infinity and draws nothing.
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            return;
        }

        // Maps the middle of the bounds onto the rectangle's centre.
        var offset = rect.Center - ((min + max) / 2f * scale);
        foreach (var part in parts)
        {
            var color = Color.Multiply(part.Color, tint);
            var points = part.Points;
            if (points.Length >= 3)
            {
                if (scratch.Length < points.Length)
                {
                    scratch = new Vector2[points.Length];
                }

                for (var i = 0; i < points.Length; i++)
                {
                    scratch[i] = offset + (points[i] * scale);
                }

                // Only the first points are passed, as the buffer may be longer and hold leftovers
                // from another polygon.
                painter.FillPolygon(scratch.AsSpan(0, points.Length), color);
            }
            else if (points.Length == 2)
            {
                painter.DrawLine(offset + (points[0] * scale), offset + (points[1] * scale), part.Size * scale, color);
            }
            else
            {
                painter.FillCircle(offset + (points[0] * scale), part.Size * scale, color);
            }
        }
    }

    // The side's colours and every gear and weapon skin the rig ships, as a unit of the left side wears them.
    private static Skin Dress(SkeletonData data)
    {
        var dressed = new Skin(data.Name + "-preview");
        if (data.FindSkin(SkeletonData.DefaultSkinName) is { } baseSkin)
        {
            dressed.AddSkin(baseSkin);
        }

        if (data.FindSkin(SideSkinName) is { } side)
        {
            dressed.AddSkin(side);
        }

        // The default and left side's skins are already in, and the other side's is left out so
        // its colours don't mix in.
        foreach (var skin in data.Skins)
        {
            if (skin.Name is not (SkeletonData.DefaultSkinName or SideSkinName or OtherSideSkinName))
            {
                dressed.AddSkin(skin);
            }
        }

        return dressed;
    }

    private static void Grow(Vector2 point, float radius, ref Vector2 low, ref Vector2 high)
    {
        low = Vector2.Min(low, point - new Vector2(radius));
        high = Vector2.Max(high, point + new Vector2(radius));
    }

    /// <summary>
    /// The number of points tells Draw the kind: one is a circle with Size as its radius, two a
    /// line with Size as its thickness, three or more a polygon that ignores Size.
    /// </summary>
    private readonly record struct Part(Color Color, Vector2[] Points, float Size);
}
