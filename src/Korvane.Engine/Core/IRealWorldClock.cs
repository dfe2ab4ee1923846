namespace Korvane.Engine.Core;

/// <summary>The few things taken from the real world: the UTC time and a tick count for seeds.</summary>
public interface IRealWorldClock
{
    DateTime UtcNow { get; }

    int TickCount { get; }
}
