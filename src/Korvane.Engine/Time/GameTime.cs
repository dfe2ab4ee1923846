using Korvane.Engine.Core;

namespace Korvane.Engine.Time;

/// <summary>Static view of the running engine's clock, for plain classes that hold no runtime.</summary>
public static class GameTime
{
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float Time => Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Read-only here: the time scale and frame rate are set on the engine's own clock.</summary>
    public static float TimeScale => Clock.TimeScale;

    public static int TargetFrameRate => Clock.TargetFrameRate;

    private static TimeKeeper Clock =>
        EngineRuntime.Current?.Time ?? throw new InvalidOperationException("No engine runtime is running.");
}
