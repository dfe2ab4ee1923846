using Korvane.Engine.Core;

namespace Korvane.Desktop;

/// <summary>
/// The real clock with its tick count held at one value. Battles without a seed of their own take
/// the tick count, so under this clock every battle replays the seed a bug report gave.
/// </summary>
internal sealed class FixedSeedClock : IRealWorldClock
{
    private readonly IRealWorldClock clock;

    public FixedSeedClock(IRealWorldClock clock, int seed)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        TickCount = seed;
    }

    public DateTime UtcNow => clock.UtcNow;

    public int TickCount { get; }
}
