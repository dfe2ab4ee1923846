namespace Korvane.Engine.Core;

/// <summary>
/// The one door to real-world time. Game and engine code read <see cref="Current"/>; tests
/// replace it with a fixed clock.
/// </summary>
public static class RealWorldClock
{
    // Per thread, like the current engine: a test fixing the clock on its thread must not move the
    // clock of a test running beside it. Each thread starts on the machine's clock.
    [ThreadStatic]
    private static IRealWorldClock? current;

    private static readonly IRealWorldClock Machine = new SystemClock();

    /// <summary>The calling thread's clock; the machine's until replaced.</summary>
    public static IRealWorldClock Current
    {
        get => current ?? Machine;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => Current.UtcNow;

    public static int TickCount => Current.TickCount;

    public static void Reset() => current = null;

    private sealed class SystemClock : IRealWorldClock
    {
#pragma warning disable RS0030 // The only place allowed to read the machine's clock.
        public DateTime UtcNow => DateTime.UtcNow;

        public int TickCount => Environment.TickCount;
#pragma warning restore RS0030
    }
}
