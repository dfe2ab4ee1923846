using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// A cloud of soft round puffs over a disc of the ground that drift and breathe. A lasting cloud
/// (gas, smoke) fades in and stays until released, then thins out over <see cref="FadeOut"/>; a
/// passing one (the smoke of a blast) rises, swells and is gone after <see cref="Duration"/>.
/// </summary>
/// <remarks>
/// The object's scale stretches the disc: x along the front, z in depth, y the height of the
/// cloud. Each restart lays the puffs out afresh from a counter of its own, a look that never
/// draws from the battle's random stream. Puffs are drawn far to near so nearer ones cover.
/// </remarks>
public sealed class CloudEffect : VectorEffect
{
    private readonly Vector3[] offsets;
    private readonly float[] phases;
    private readonly float[] sizes;
    private readonly float[] tints;
    private readonly int[] order;
    private readonly int seed;
    private int layouts;

    public CloudEffect()
        : this(12)
    {
    }

    public CloudEffect(int puffCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(puffCount);
        offsets = new Vector3[puffCount];
        phases = new float[puffCount];
        sizes = new float[puffCount];
        tints = new float[puffCount];
        order = new int[puffCount];
        seed = RuntimeHelpers.GetHashCode(this);
        Layout();
    }

    public bool Lasting { get; set; } = true;

    /// <summary>Seconds a passing cloud lives.</summary>
    public float Duration { get; set; } = 2f;

    public float FadeIn { get; set; } = 0.6f;

    public float FadeOut { get; set; } = 1.2f;

    /// <summary>Half the width of the cloud along the front, in world units at scale 1.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Height of the cloud's middle above the ground, at scale 1.</summary>
    public float Height { get; set; } = 0.6f;

    /// <summary>Puff diameters at scale 1, smallest to largest.</summary>
    public FloatRange PuffSize { get; set; } = new(0.6f, 1.1f);

    /// <summary>World units a second a passing cloud rises.</summary>
    public float RiseSpeed { get; set; } = 0.5f;

    /// <summary>How much a passing cloud's puffs grow over its life (0: not at all).</summary>
    public float Growth { get; set; } = 1.2f;

    public Color ShadeColor { get; set; } = new(96, 112, 80, 170);

    public Color LightColor { get; set; } = new(150, 168, 118, 170);

    public override bool IsSettled => Lasting
        ? SinceRelease >= FadeOut
        : Age >= Duration;

    public override void Restart()
    {
        base.Restart();
        Layout();
    }

    protected override void DrawShape(IRenderer renderer)
    {
        var alpha = Opacity();
        if (alpha <= 0f || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var projector = runtime.WorldProjector;
        var scale = Transform.LossyScale;
        var across = MathF.Abs(scale.X) * Spread;
        var deep = MathF.Abs(scale.Z) * Spread;
        var tall = MathF.Abs(scale.Y);
        var puffScale = (MathF.Abs(scale.X) + tall) / 2f;
        var origin = Transform.Position;
        var life = Lasting ? 0f : Math.Clamp(Age / Duration, 0f, 1f);
        var rise = Lasting ? 0f : Age * RiseSpeed * tall;
        var grow = 1f + (Growth * life);
        for (var n = 0; n < order.Length; n++)
        {
            var i = order[n];
            var phase = phases[i];
            var drift = new Vector3(
                MathF.Sin((Age * 0.45f) + phase) * 0.18f * across,
                (MathF.Sin((Age * 0.8f) + (phase * 2f)) * 0.08f * tall) + rise,
                MathF.Cos((Age * 0.35f) + phase) * 0.1f * deep);
            var offset = offsets[i];
            var world = origin + new Vector3(offset.X * across, (Height + offset.Y) * tall, offset.Z * deep) + drift;
            var breathe = 1f + (0.08f * MathF.Sin((Age * 1.1f) + (phase * 3f)));
            var radius = sizes[i] * puffScale * grow * breathe * 0.5f * projector.PixelsPerUnitAt(world);
            var screen = projector.WorldToScreen(world);
            var tint = tints[i];
            var shade = Color.Lerp(ShadeColor, LightColor, tint * 0.5f);
            var light = Color.Lerp(ShadeColor, LightColor, 0.5f + (tint * 0.5f));
            renderer.DrawCircle(screen, radius, shade.WithAlpha(alpha));
            renderer.DrawCircle(screen + new Vector2(-radius * 0.18f, -radius * 0.22f), radius * 0.72f, light.WithAlpha(alpha));
        }
    }

    private float Opacity()
    {
        var fadeIn = FadeIn > 0f ? Math.Clamp(Age / FadeIn, 0f, 1f) : 1f;
        if (!Lasting)
        {
            return Age >= Duration ? 0f : fadeIn * (1f - (Age / Duration));
        }

        var released = SinceRelease;
        var fadeOut = released < 0f ? 1f : FadeOut > 0f ? 1f - Math.Clamp(released / FadeOut, 0f, 1f) : 0f;
        return fadeIn * fadeOut;
    }

    private void Layout()
    {
        layouts++;
        for (var i = 0; i < offsets.Length; i++)
        {
            // Spread over the disc, thicker in the middle, in a pattern that differs every restart.
            var angle = Hash(i, 1) * MathF.Tau;
            var distance = MathF.Sqrt(Hash(i, 2));
            offsets[i] = new Vector3(MathF.Cos(angle) * distance, (Hash(i, 3) - 0.5f) * 0.5f * (1f - distance), MathF.Sin(angle) * distance);
            phases[i] = Hash(i, 4) * MathF.Tau;
            sizes[i] = PuffSize.Lerp(Hash(i, 5)) * (1.25f - (0.5f * distance));
            tints[i] = Hash(i, 6);
            order[i] = i;
        }

        // Far (larger z) first; insertion sort keeps the restart free of allocation.
        for (var i = 1; i < order.Length; i++)
        {
            var current = order[i];
            var j = i - 1;
            while (j >= 0 && offsets[order[j]].Z < offsets[current].Z)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = current;
        }
    }

    private float Hash(int index, int salt)
    {
        unchecked
        {
            var h = (uint)((index * 374761393) + (salt * 668265263) + (layouts * 2147483647) + seed);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
