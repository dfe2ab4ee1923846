using Korvane.Engine.Analytics;
using Korvane.Engine.Audio;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Hosting;

/// <summary>The backends an engine runs over: real ones on the desktop, recording or silent ones headless.</summary>
public sealed class EngineServices
{
    public required IRenderer Renderer { get; init; }

    public required IInputSource Input { get; init; }

    public required IAudioBackend Audio { get; init; }

    public required IPreferencesStore Preferences { get; init; }

    public required IAnalyticsSdk Analytics { get; init; }
}
