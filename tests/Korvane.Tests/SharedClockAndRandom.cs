namespace Korvane.Tests;

/// <summary>
/// Tests that fix the real-world clock or seed the engine's generator and then count on its
/// draws. Both are still process-wide, and every scene fixture resets them, so these run alone,
/// after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedClockAndRandom
{
    public const string Name = "Shared clock and random";
}
