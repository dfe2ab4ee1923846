namespace Korvane.Engine.Core;

/// <summary>
/// The one door to real-world time. Game and engine code read <see cref="Current"/>; tests
/// replace it with a fixed clock.
/// </summary>
public static class RealWorldClock
{
    public static IRealWorldClock Current { get; set; } = new SystemClock();

    public static DateTime UtcNow => Current.UtcNow;

    public static int TickCount => Current.TickCount;

    public static void Reset() => Current = new SystemClock();

    private sealed class SystemClock : IRealWorldClock
    {
#pragma warning disable RS0030 // The only place allowed to read the machine's clock.
        public DateTime UtcNow => DateTime.UtcNow;

        public int TickCount => Environment.TickCount;
#pragma warning restore RS0030
    }
}
