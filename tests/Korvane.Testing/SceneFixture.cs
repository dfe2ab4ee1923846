using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Input;
using Korvane.Engine.Storage;
using Xunit;

namespace Korvane.Testing;

/// <summary>
/// A headless engine for one test: build a scene with the game's own builder, step frames,
/// click and press keys, assert on the log. Logged exceptions fail the step unless expected.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    public const int DefaultSeed = 12345;

    public SceneFixture(Action<EngineRuntime>? configure = null, IPreferencesStore? preferences = null, float frameTime = 1f / 60f)
    {
        RealWorldClock.Reset();
        GameRandom.Seed(DefaultSeed);
        Host = new HeadlessHost(frameTime, preferences);
        try
        {
            configure?.Invoke(Host.Runtime);
        }
        catch
        {
            // A failed set-up must not leave its engine running into the next test.
            Host.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ScriptedInputSource Input => Host.Input;

    public IReadOnlyList<LogEntry> Log => Host.LogEntries;

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it now.</summary>
    public void LoadScene(string name, Action build)
    {
        Runtime.Scenes.Register(name, build);
        Host.LoadScene(name);
    }

    public void LoadScene(string name) => Host.LoadScene(name);

    public void Step(int frames = 1) => Host.Step(frames);

    public int RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>Presses the left button at a screen point for one frame, then releases it in the next.</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.MoveMouse(screenPoint);
        Input.HoldMouseButton(MouseButton.Left);
        Step();
        Input.ReleaseMouseButton(MouseButton.Left);
        Step();
    }

    /// <summary>Presses a key for exactly one frame and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    public void ExpectLoggedException<TException>(string? messageContains = null)
        where TException : Exception => Host.ExpectLoggedException<TException>(messageContains);

    public LogEntry AssertLogged(LogLevel level, string messageContains)
    {
        var entry = Log.FirstOrDefault(e => e.Level == level && e.Message.Contains(messageContains, StringComparison.Ordinal));
        Assert.True(entry is not null, $"Expected a {level} log containing \"{messageContains}\"; logged:{Environment.NewLine}{string.Join(Environment.NewLine, Log.Select(e => e.Format()))}");
        return entry!;
    }

    public void AssertNotLogged(LogLevel level)
    {
        var entries = Log.Where(e => e.Level == level).ToList();
        Assert.True(entries.Count == 0, $"Expected no {level} log; logged:{Environment.NewLine}{string.Join(Environment.NewLine, entries.Select(e => e.Format()))}");
    }

    public void Dispose()
    {
        Host.Dispose();
        RealWorldClock.Reset();
    }
}
