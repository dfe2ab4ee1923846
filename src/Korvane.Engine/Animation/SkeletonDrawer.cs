using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>
/// Draws the skeleton of a <see cref="SkeletonAnimator"/> in the world pass: the skeleton's origin
/// sits at the object's position as the engine's world projector places it, one skeleton unit is
/// the projector's pixels per unit there, y up. Slots draw in order with their tints and the
/// skeleton's alpha.
/// </summary>
public sealed class SkeletonDrawer : WorldDrawable
{
    /// <summary>The animator drawn; the one on the same object when left unset.</summary>
    public SkeletonAnimator? Animator { get; set; }

    public override void Draw(IRenderer renderer)
    {
        Animator ??= GetComponent<SkeletonAnimator>();
        var skeleton = Animator?.Skeleton;
        if (skeleton is null || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var position = Transform.Position;
        var projector = runtime.WorldProjector;
        var pixelsPerUnit = projector.PixelsPerUnitAt(position);
        var scale = Transform.LossyScale;
        DrawSkeleton(renderer, skeleton, projector.WorldToScreen(position), pixelsPerUnit * scale.X, pixelsPerUnit * scale.Y);
    }

    /// <summary>Draws a posed skeleton with its origin at a screen point (for previews, icons and tools too).</summary>
    public static void DrawSkeleton(IRenderer renderer, Skeleton skeleton, Vector2 screenOrigin, float pixelsPerUnit) =>
        DrawSkeleton(renderer, skeleton, screenOrigin, pixelsPerUnit, pixelsPerUnit);

    public static void DrawSkeleton(IRenderer renderer, Skeleton skeleton, Vector2 screenOrigin, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(skeleton);
        if (skeleton.Alpha <= 0f)
        {
            return;
        }

        var lengthScale = MathF.Sqrt(MathF.Abs(pixelsPerUnitX * pixelsPerUnitY));
        Span<Vector2> buffer = stackalloc Vector2[PolygonAttachment.MaximumPoints];
        foreach (var slot in skeleton.SlotSpan)
        {
            var attachment = slot.Attachment;
            if (attachment is null)
            {
                continue;
            }

            var color = Tint(attachment.Color, slot.Color, slot.DarkColor, skeleton.Alpha);
            if (color.A == 0)
            {
                continue;
            }

            // The bone's matrix is read once per slot, not per point; the sums keep the order of
            // Bone.LocalToWorld so every point lands on the same float as before.
            var bone = slot.Bone;
            var a = bone.A;
            var b = bone.B;
            var c = bone.C;
            var d = bone.D;
            var worldX = bone.WorldX;
            var worldY = bone.WorldY;
            switch (attachment)
            {
                case PolygonAttachment polygon:
                    var points = polygon.Points;
                    for (var i = 0; i < points.Length; i++)
                    {
                        var p = points[i];
                        buffer[i] = new Vector2(
                            screenOrigin.X + (((a * p.X) + (b * p.Y) + worldX) * pixelsPerUnitX),
                            screenOrigin.Y - (((c * p.X) + (d * p.Y) + worldY) * pixelsPerUnitY));
                    }

                    renderer.DrawConvexPolygon(buffer[..points.Length], color);
                    break;
                case CircleAttachment circle:
                    renderer.DrawCircle(
                        ToScreen(bone.LocalToWorld(circle.Center), screenOrigin, pixelsPerUnitX, pixelsPerUnitY),
                        circle.Radius * bone.WorldScale * lengthScale,
                        color);
                    break;
                case LineAttachment line:
                    renderer.DrawLine(
                        ToScreen(bone.LocalToWorld(line.From), screenOrigin, pixelsPerUnitX, pixelsPerUnitY),
                        ToScreen(bone.LocalToWorld(line.To), screenOrigin, pixelsPerUnitX, pixelsPerUnitY),
                        line.Thickness * bone.WorldScale * lengthScale,
                        color);
                    break;
            }
        }
    }

    /// <summary>shape × light + (1 − shape) × dark per channel; alpha = shape × light × skeleton.</summary>
    public static Color Tint(Color shape, Color light, Color dark, float skeletonAlpha)
    {
        // Most slots are untinted: the blend gives back the shape's own colour, so skip the arithmetic.
        if (light == Color.White && dark == Color.Black && skeletonAlpha == 1f)
        {
            return shape;
        }

        const float ToUnit = 1f / 255f;
        var r = shape.R * ToUnit;
        var g = shape.G * ToUnit;
        var b = shape.B * ToUnit;
        return Color.FromFloats(
            (r * light.R * ToUnit) + ((1f - r) * dark.R * ToUnit),
            (g * light.G * ToUnit) + ((1f - g) * dark.G * ToUnit),
            (b * light.B * ToUnit) + ((1f - b) * dark.B * ToUnit),
            shape.A * ToUnit * light.A * ToUnit * skeletonAlpha);
    }

    private static Vector2 ToScreen(Vector2 skeletonPoint, Vector2 origin, float pixelsPerUnitX, float pixelsPerUnitY) =>
        new(origin.X + (skeletonPoint.X * pixelsPerUnitX), origin.Y - (skeletonPoint.Y * pixelsPerUnitY));
}
