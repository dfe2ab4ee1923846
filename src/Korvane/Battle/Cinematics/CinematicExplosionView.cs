using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Cinematics;

/// <summary>
/// The big explosion of the end cinematics, drawn as flat vector shapes: a white flash, a ring of
/// blast, a cluster of fireballs cooling from yellow to dark red, debris thrown up and falling, and
/// smoke that rises and thins out. It plays once from the moment it is made, on real time (the
/// cinematic does too), and stays as a fading smoke cloud until whoever made it destroys it.
/// Sizes are in design units, scaled by the object's scale.
/// </summary>
/// <remarks>
/// Every piece is laid out once when the object wakes from a fixed seed, so each explosion looks
/// the same and a frame allocates nothing.
/// </remarks>
public sealed class CinematicExplosionView : WorldDrawable
{
    private const int FireballCount = 8;
    private const int SmokeCount = 10;
    private const int DebrisCount = 12;
    private const int RingSegments = 28;
    private const int LayoutSeed = 7127;

    private const float FlashDuration = 0.22f;
    private const float FlashRadius = 5f;
    private const float RingDuration = 0.45f;
    private const float RingRadius = 7f;
    private const float FireballGrowth = 0.3f;
    private const float FireballLife = 1.25f;
    private const float DebrisGravity = 18f;
    private const float DebrisLife = 1.5f;
    private const float SmokeLife = 3.2f;

    private static readonly Color FlashColor = new(255, 250, 220);
    private static readonly Color RingColor = new(255, 236, 190);
    private static readonly Color HotColor = new(255, 232, 128);
    private static readonly Color BurnColor = new(246, 132, 42);
    private static readonly Color CoolColor = new(150, 42, 30);
    private static readonly Color DebrisColor = new(52, 44, 40);
    private static readonly Color SmokeColor = new(78, 72, 68);

    private readonly Piece[] fireballs = new Piece[FireballCount];
    private readonly Piece[] smoke = new Piece[SmokeCount];
    private readonly Piece[] debris = new Piece[DebrisCount];
    private float age;

    /// <summary>Real seconds since the explosion was made.</summary>
    public float Age => age;

    public override void Draw(IRenderer renderer)
    {
        if (GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var projector = runtime.WorldProjector;
        var center = Transform.Position;
        var scale = Transform.LossyScale;
        var size = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f;

        // Far to near: smoke behind the fire, the flash over everything while it lasts.
        DrawSmoke(renderer, projector, center, size);
        DrawRing(renderer, projector, center, size);
        DrawFireballs(renderer, projector, center, size);
        DrawDebris(renderer, projector, center, size);
        DrawFlash(renderer, projector, center, size);
    }

    protected override void Awake()
    {
        var random = new SeededRandom(LayoutSeed);
        for (var i = 0; i < FireballCount; i++)
        {
            // Mostly upwards, so the blast sits on the ground it starts from.
            var angle = random.Range(0.1f, MathF.PI - 0.1f);
            var distance = random.Range(0.3f, 2.4f);
            fireballs[i] = new Piece(
                new Vector2(MathF.Cos(angle) * distance, (MathF.Sin(angle) * distance) - 0.4f),
                new Vector2(0f, random.Range(0.4f, 1.2f)),
                random.Range(1.2f, 2.2f),
                random.Range(0f, 0.12f));
        }

        for (var i = 0; i < SmokeCount; i++)
        {
            smoke[i] = new Piece(
                new Vector2(random.Range(-2.2f, 2.2f), random.Range(0f, 1.6f)),
                new Vector2(random.Range(-0.4f, 0.4f), random.Range(0.7f, 1.6f)),
                random.Range(1.6f, 2.8f),
                0.15f + (i * 0.05f));
        }

        for (var i = 0; i < DebrisCount; i++)
        {
            var angle = random.Range(0.25f, MathF.PI - 0.25f);
            var speed = random.Range(7f, 14f);
            debris[i] = new Piece(
                Vector2.Zero,
                new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                random.Range(0.25f, 0.55f),
                random.Range(0f, 0.08f));
        }
    }

    protected override void Update() => age += GameObject.Runtime?.Time.UnscaledDeltaTime ?? 0f;

    private static float Fade(float t) => Math.Clamp(1f - t, 0f, 1f);

    private static Vector2 Screen(IWorldProjector projector, Vector3 center, Vector2 offset, float size) =>
        projector.WorldToScreen(center + new Vector3(offset * size, 0f));

    private static float Pixels(IWorldProjector projector, Vector3 center, float length, float size) =>
        projector.PixelsPerUnitAt(center) * length * size;

    private void DrawFlash(IRenderer renderer, IWorldProjector projector, Vector3 center, float size)
    {
        if (age >= FlashDuration)
        {
            return;
        }

        var t = age / FlashDuration;
        var radius = Pixels(projector, center, FlashRadius * (0.35f + (0.65f * t)), size);
        renderer.DrawCircle(projector.WorldToScreen(center), radius, FlashColor.WithAlpha(Fade(t)));
    }

    private void DrawRing(IRenderer renderer, IWorldProjector projector, Vector3 center, float size)
    {
        if (age >= RingDuration)
        {
            return;
        }

        var t = age / RingDuration;
        var radius = RingRadius * (0.15f + (0.85f * MathF.Sqrt(t)));
        var thickness = Pixels(projector, center, 0.35f * (1f - t) + 0.08f, size);
        var color = RingColor.WithAlpha(0.85f * Fade(t));
        var previous = Screen(projector, center, new Vector2(radius, 0f), size);
        for (var i = 1; i <= RingSegments; i++)
        {
            var angle = i * MathF.Tau / RingSegments;
            var next = Screen(projector, center, new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.55f), size);
            renderer.DrawLine(previous, next, thickness, color);
            previous = next;
        }
    }

    private void DrawFireballs(IRenderer renderer, IWorldProjector projector, Vector3 center, float size)
    {
        foreach (var ball in fireballs)
        {
            var local = age - ball.Delay;
            if (local <= 0f || local >= FireballLife)
            {
                continue;
            }

            var t = local / FireballLife;
            var grow = MathF.Min(1f, local / FireballGrowth);
            var radius = ball.Size * grow * (1f - (0.55f * t * t));
            var offset = ball.Offset + (ball.Velocity * local);
            var color = t < 0.35f ? Color.Lerp(HotColor, BurnColor, t / 0.35f) : Color.Lerp(BurnColor, CoolColor, (t - 0.35f) / 0.65f);
            var alpha = t < 0.7f ? 1f : Fade((t - 0.7f) / 0.3f);
            var at = Screen(projector, center, offset, size);
            renderer.DrawCircle(at, Pixels(projector, center, radius, size), color.WithAlpha(alpha));

            // A hotter core while the ball still burns.
            if (t < 0.5f)
            {
                renderer.DrawCircle(at, Pixels(projector, center, radius * 0.55f, size), HotColor.WithAlpha(alpha * Fade(t / 0.5f)));
            }
        }
    }

    private void DrawDebris(IRenderer renderer, IWorldProjector projector, Vector3 center, float size)
    {
        foreach (var chunk in debris)
        {
            var local = age - chunk.Delay;
            if (local <= 0f || local >= DebrisLife)
            {
                continue;
            }

            var velocity = chunk.Velocity - new Vector2(0f, DebrisGravity * local);
            var position = (chunk.Velocity * local) - new Vector2(0f, 0.5f * DebrisGravity * local * local);
            var tail = position - (Vector2.Normalize(velocity) * chunk.Size * 1.6f);
            var alpha = Fade((local - (DebrisLife * 0.6f)) / (DebrisLife * 0.4f));
            renderer.DrawLine(
                Screen(projector, center, tail, size),
                Screen(projector, center, position, size),
                Pixels(projector, center, chunk.Size * 0.45f, size),
                DebrisColor.WithAlpha(alpha));
        }
    }

    private void DrawSmoke(IRenderer renderer, IWorldProjector projector, Vector3 center, float size)
    {
        foreach (var puff in smoke)
        {
            var local = age - puff.Delay;
            if (local <= 0f)
            {
                continue;
            }

            var t = MathF.Min(1f, local / SmokeLife);
            var radius = puff.Size * (0.4f + (0.6f * MathF.Sqrt(t)));

            // The cloud thins out but a faint haze stays until the explosion is destroyed.
            var alpha = 0.85f - (0.65f * t);
            var offset = puff.Offset + (puff.Velocity * MathF.Min(local, SmokeLife));
            renderer.DrawCircle(Screen(projector, center, offset, size), Pixels(projector, center, radius, size), SmokeColor.WithAlpha(alpha));
        }
    }

    /// <summary>One fireball, puff or chunk: where it starts, how it moves, how big it gets and when it appears.</summary>
    private readonly record struct Piece(Vector2 Offset, Vector2 Velocity, float Size, float Delay);
}
