using System.Numerics;

namespace Korvane.Engine.Core;

/// <summary>
/// The engine's global generator, seeded from the real-world clock's tick count at start, and by tests.
/// It serves only the draws made outside a battle (trophy changes and the like). A battle's rules draw
/// from the battle's own seeded stream and looks and sounds from generators of their own, so nothing
/// drawn here can change how a battle plays out.
/// </summary>
public static class GameRandom
{
    private static readonly SeededRandom generator = new(RealWorldClock.TickCount);

    public static void Seed(int seed) => generator.Reseed(seed);

    /// <inheritdoc cref="SeededRandom.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => generator.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="SeededRandom.Range(float, float)"/>
    public static float Range(float min, float max) => generator.Range(min, max);

    /// <inheritdoc cref="SeededRandom.Value"/>
    public static float Value => generator.Value();

    /// <inheritdoc cref="SeededRandom.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => generator.InsideUnitCircle();
}
