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
    // Per thread, like the current engine: each engine draws on its own thread (the desktop's main
    // thread, one test's in parallel runs), and a generator shared between threads would break.
    [ThreadStatic]
    private static SeededRandom? current;

    private static SeededRandom Generator => current ??= new SeededRandom(RealWorldClock.TickCount);

    public static void Seed(int seed) => Generator.Reseed(seed);

    /// <inheritdoc cref="SeededRandom.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="SeededRandom.Range(float, float)"/>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <inheritdoc cref="SeededRandom.Value"/>
    public static float Value => Generator.Value();

    /// <inheritdoc cref="SeededRandom.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle();
}
