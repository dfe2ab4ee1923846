using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// The bright instant of a hit: a hot core that swells and fades over <see cref="Duration"/>,
/// inside a wider glow of <see cref="GlowColor"/>, a little above the ground point.
/// </summary>
public sealed class FlashEffect : VectorEffect
{
    public float Duration { get; set; } = 0.22f;

    /// <summary>Radius of the glow at its widest, in world units at scale 1.</summary>
    public float Radius { get; set; } = 1f;

    public float Height { get; set; } = 0.35f;

    public Color CoreColor { get; set; } = new(255, 246, 214);

    public Color GlowColor { get; set; } = new(255, 170, 60, 200);

    public override bool IsSettled => Age >= Duration;

    protected override void DrawShape(IRenderer renderer)
    {
        if (Age >= Duration || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var t = Age / Duration;
        var scale = Transform.LossyScale;
        var size = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f;
        var center = Transform.Position + new Vector3(0f, Height * MathF.Abs(scale.Y), 0f);
        var projector = runtime.WorldProjector;
        var screen = projector.WorldToScreen(center);
        var pixels = projector.PixelsPerUnitAt(center) * Radius * size;

        // Fast out, slow settle: the glow is widest early and the core dies first.
        var swell = 1f - ((1f - t) * (1f - t));
        renderer.DrawCircle(screen, pixels * (0.55f + (0.45f * swell)), GlowColor.WithAlpha(1f - t));
        renderer.DrawCircle(screen, pixels * (0.25f + (0.3f * swell)), CoreColor.WithAlpha(MathF.Max(0f, 1f - (1.6f * t))));
    }
}
