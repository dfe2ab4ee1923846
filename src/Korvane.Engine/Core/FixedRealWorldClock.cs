namespace Korvane.Engine.Core;

/// <summary>A real-world clock that says what it is told; for tests.</summary>
public sealed class FixedRealWorldClock : IRealWorldClock
{
    public FixedRealWorldClock(DateTime utcNow, int tickCount = 0)
    {
        UtcNow = utcNow;
        TickCount = tickCount;
    }

    public DateTime UtcNow { get; set; }

    public int TickCount { get; set; }
}
