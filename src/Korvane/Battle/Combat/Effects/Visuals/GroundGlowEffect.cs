using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// A soft glow lying on the ground over a disc, brighter towards its middle and slowly breathing,
/// with small crosses rising out of it and fading. It fades in, stays until released and fades
/// out over <see cref="FadeOut"/>. Drawn behind everything standing on the disc.
/// </summary>
/// <remarks>The object's x and z scale stretch the disc; its y scale the height the crosses rise to.</remarks>
public sealed class GroundGlowEffect : VectorEffect
{
    private const int Segments = 28;
    private const int Rings = 4;

    public float Radius { get; set; } = 1f;

    public float FadeIn { get; set; } = 0.5f;

    public float FadeOut { get; set; } = 0.8f;

    public Color GlowColor { get; set; } = new(120, 230, 120, 70);

    /// <summary>Rising crosses; 0 draws none.</summary>
    public int MoteCount { get; set; } = 7;

    public Color MoteColor { get; set; } = new(200, 255, 190, 230);

    public override bool IsSettled => SinceRelease >= FadeOut;

    /// <summary>Behind the far edge of the disc, so units standing on it are drawn over the glow.</summary>
    public override float DrawDepth => GameObject.Runtime is { } runtime
        ? -runtime.WorldProjector.DepthOf(Transform.Position + new Vector3(0f, 0f, Radius * MathF.Abs(Transform.LossyScale.Z)))
        : 0f;

    protected override void DrawShape(IRenderer renderer)
    {
        var fadeIn = FadeIn > 0f ? Math.Clamp(Age / FadeIn, 0f, 1f) : 1f;
        var released = SinceRelease;
        var fadeOut = released < 0f ? 1f : FadeOut > 0f ? 1f - Math.Clamp(released / FadeOut, 0f, 1f) : 0f;
        var alpha = fadeIn * fadeOut;
        if (alpha <= 0f || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var projector = runtime.WorldProjector;
        var scale = Transform.LossyScale;
        var across = Radius * MathF.Abs(scale.X);
        var deep = Radius * MathF.Abs(scale.Z);
        var center = Transform.Position;
        var breathe = 1f + (0.05f * MathF.Sin(Age * 2.2f));
        Span<Vector2> points = stackalloc Vector2[Segments];
        for (var ring = 0; ring < Rings; ring++)
        {
            var extent = breathe * (1f - (ring * 0.22f));
            for (var i = 0; i < Segments; i++)
            {
                var angle = i * MathF.Tau / Segments;
                points[i] = projector.WorldToScreen(center + new Vector3(MathF.Cos(angle) * across * extent, 0.02f, MathF.Sin(angle) * deep * extent));
            }

            renderer.DrawConvexPolygon(points, GlowColor.WithAlpha(alpha));
        }

        DrawMotes(renderer, projector, center, across, deep, MathF.Abs(scale.Y), alpha);
    }

    private void DrawMotes(IRenderer renderer, IWorldProjector projector, Vector3 center, float across, float deep, float tall, float alpha)
    {
        for (var i = 0; i < MoteCount; i++)
        {
            // Each mote rises over 1.6 s from its own spot, then starts again from another.
            var cycle = (Age / 1.6f) + (i * 0.37f);
            var round = MathF.Floor(cycle);
            var t = cycle - round;
            var angle = (i * 2.399f) + (round * 1.7f);
            var distance = 0.25f + (0.6f * (((i * 0.618f) + (round * 0.29f)) % 1f));
            var world = center + new Vector3(MathF.Cos(angle) * across * distance, (0.2f + (1.4f * t)) * tall, MathF.Sin(angle) * deep * distance);
            var screen = projector.WorldToScreen(world);
            var arm = 0.09f * projector.PixelsPerUnitAt(world);
            var color = MoteColor.WithAlpha(alpha * MathF.Sin(t * MathF.PI));
            renderer.DrawLine(screen - new Vector2(arm, 0f), screen + new Vector2(arm, 0f), arm * 0.6f, color);
            renderer.DrawLine(screen - new Vector2(0f, arm), screen + new Vector2(0f, arm), arm * 0.6f, color);
        }
    }
}
