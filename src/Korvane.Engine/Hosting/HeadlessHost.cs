using Korvane.Engine.Analytics;
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame time, a recording renderer, scripted input and
/// silent audio. Any exception the engine logs fails the next step unless it was expected, and
/// a failed start-up fails it always, with <see cref="StartupFailedException"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly CapturingLogSink logSink = new();
    private readonly List<Func<LogEntry, bool>> expectedExceptions = new();
    private int checkedEntries;

    public HeadlessHost(float frameTime = 1f / 60f, IPreferencesStore? preferences = null, IAnalyticsSdk? analytics = null)
    {
        if (!float.IsFinite(frameTime) || frameTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be a finite number of at least 0.");
        }

        FrameTime = frameTime;
        Renderer = new RecordingRenderer();
        Input = new ScriptedInputSource();
        Audio = new SilentAudioBackend();
        Preferences = preferences ?? new InMemoryPreferencesStore();
        Analytics = analytics ?? new RecordingAnalyticsSdk();
        Log.AddSink(logSink);
        Runtime = new EngineRuntime(new EngineServices
        {
            Renderer = Renderer,
            Input = Input,
            Audio = Audio,
            Preferences = Preferences,
            Analytics = Analytics,
        });
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Real seconds each frame pretends to take.</summary>
    public float FrameTime { get; set; }

    public RecordingRenderer Renderer { get; }

    public ScriptedInputSource Input { get; }

    public SilentAudioBackend Audio { get; }

    public IPreferencesStore Preferences { get; }

    public IAnalyticsSdk Analytics { get; }

    /// <summary>Everything logged since the host started.</summary>
    public IReadOnlyList<LogEntry> LogEntries => logSink.Entries;

    /// <summary>Lets logged exceptions that match pass instead of failing the run.</summary>
    public void ExpectLoggedException(Func<LogEntry, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        expectedExceptions.Add(match);
    }

    public void ExpectLoggedException<TException>(string? messageContains = null)
        where TException : Exception =>
        ExpectLoggedException(e => e.Exception is TException && (messageContains is null || e.Exception.Message.Contains(messageContains, StringComparison.Ordinal)));

    /// <summary>Loads a scene between frames.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadNow(name);
        Runtime.ThrowIfStartupFailed();
        ThrowOnUnexpectedExceptions();
    }

    /// <summary>
    /// Whether each frame is drawn into <see cref="Renderer"/> (the default). A run that only
    /// wants the simulation, such as a whole battle played for its result, may switch drawing
    /// off: nothing the simulation does depends on it.
    /// </summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            if (DrawsFrames)
            {
                Runtime.RunFrame(FrameTime);
            }
            else
            {
                Runtime.Simulate(FrameTime);
                Runtime.FinishFrame();
            }

            // The frame's scene load may have been the one that failed.
            Runtime.ThrowIfStartupFailed();
            ThrowOnUnexpectedExceptions();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames < maxFrames)
            {
                Step();
            }
        }

        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Throws the first logged exception that no expectation matched.</summary>
    public void ThrowOnUnexpectedExceptions()
    {
        var entries = logSink.Entries;
        for (; checkedEntries < entries.Count; checkedEntries++)
        {
            var entry = entries[checkedEntries];
            if (entry.Level == LogLevel.Exception && !expectedExceptions.Any(match => match(entry)))
            {
                checkedEntries++;
                throw new UnexpectedLoggedException(entry);
            }
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.RemoveSink(logSink);
    }
}
