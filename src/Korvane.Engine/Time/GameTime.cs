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

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    private static TimeKeeper Clock =>
        EngineRuntime.Current?.Time ?? throw new InvalidOperationException("No engine runtime is running.");
}
