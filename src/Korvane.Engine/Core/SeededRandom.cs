using System.Numerics;

namespace Korvane.Engine.Core;

/// <summary>A plain generator: the same seed gives the same sequence on every machine and run.</summary>
public sealed class SeededRandom
{
    // Floats in [0,1] inclusive come from a 24-bit integer draw, the precision a float has.
    private const int FloatSteps = 1 << 24;

    private System.Random generator;

    public SeededRandom(int seed)
    {
        Seed = seed;
        generator = new System.Random(seed);
    }

    /// <summary>The seed the current sequence started from; the same seed replays it.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        generator = new System.Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the lower bound when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => generator.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A point inside the unit circle, uniform by area.</summary>
    public Vector2 InsideUnitCircle()
    {
        var radius = MathF.Sqrt((float)generator.NextDouble());
        var angle = (float)(generator.NextDouble() * Math.PI * 2.0);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
