using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        var alpha = skeleton.Alpha;
        Span<Vector2> buffer = stackalloc Vector2[PolygonAttachment.MaximumPoints];
        ref var screen = ref MemoryMarshal.GetReference(buffer);

        // The pose lands once here, so the bones below are read without asking again per read.
        skeleton.EnsurePosed();
        foreach (var slot in skeleton.SlotSpan)
        {
            var attachment = slot.Attachment;
            if (attachment is null)
            {
                continue;
            }

            var color = Tint(attachment.Color, slot.Color, slot.DarkColor, alpha);
            if (color.A == 0)
            {
                continue;
            }

            // The bone's matrix is read once per slot, not per point; the sums keep the order of
            // Bone.LocalToWorld so every point lands on the same float as before.
            var bone = slot.Bone;
            var a = bone.PosedA;
            var b = bone.PosedB;
            var c = bone.PosedC;
            var d = bone.PosedD;
            var worldX = bone.PosedWorldX;
            var worldY = bone.PosedWorldY;
            switch (attachment)
            {
                case PolygonAttachment polygon:
                    // The attachment guarantees 3 to MaximumPoints points, so the buffer holds
                    // them all and the loop walks both without bounds checks.
                    var points = polygon.Points;
                    ref var local = ref MemoryMarshal.GetReference(points);
                    for (var i = 0; i < points.Length; i++)
                    {
                        var p = Unsafe.Add(ref local, i);
                        Unsafe.Add(ref screen, i) = new Vector2(
                            screenOrigin.X + (((a * p.X) + (b * p.Y) + worldX) * pixelsPerUnitX),
                            screenOrigin.Y - (((c * p.X) + (d * p.Y) + worldY) * pixelsPerUnitY));
                    }

                    renderer.DrawConvexPolygon(MemoryMarshal.CreateReadOnlySpan(ref screen, points.Length), color);
                    break;
                case CircleAttachment circle:
                    var center = circle.Center;
                    renderer.DrawCircle(
                        new Vector2(
                            screenOrigin.X + (((a * center.X) + (b * center.Y) + worldX) * pixelsPerUnitX),
                            screenOrigin.Y - (((c * center.X) + (d * center.Y) + worldY) * pixelsPerUnitY)),
                        circle.Radius * WorldScale(a, b, c, d) * lengthScale,
                        color);
                    break;
                case LineAttachment line:
                    var from = line.From;
                    var to = line.To;
                    renderer.DrawLine(
                        new Vector2(
                            screenOrigin.X + (((a * from.X) + (b * from.Y) + worldX) * pixelsPerUnitX),
                            screenOrigin.Y - (((c * from.X) + (d * from.Y) + worldY) * pixelsPerUnitY)),
                        new Vector2(
                            screenOrigin.X + (((a * to.X) + (b * to.Y) + worldX) * pixelsPerUnitX),
                            screenOrigin.Y - (((c * to.X) + (d * to.Y) + worldY) * pixelsPerUnitY)),
                        line.Thickness * WorldScale(a, b, c, d) * lengthScale,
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

    // The same sum as Bone.WorldScale.
    private static float WorldScale(float a, float b, float c, float d) => MathF.Sqrt(MathF.Abs((a * d) - (b * c)));
}
