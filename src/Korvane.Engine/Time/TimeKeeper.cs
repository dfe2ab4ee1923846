namespace Korvane.Engine.Time;

/// <summary>
/// The engine clock. Advanced once per frame by the host with the real frame time; the frame
/// step is capped so a stalled window never teleports the simulation.
/// </summary>
public sealed class TimeKeeper
{
    /// <summary>The largest frame step, scaled or unscaled, in seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private int targetFrameRate = -1;

    /// <summary>Scaled seconds of this frame: the unscaled step times <see cref="TimeScale"/>, capped.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, capped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 stops it while unscaled time runs on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Frames per second the host should pace at; -1 means the platform default.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    /// <summary>Begins a frame that took <paramref name="realSeconds"/>.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = MathF.Min(UnscaledDeltaTime * timeScale, MaximumDeltaTime);
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
