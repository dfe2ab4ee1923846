using Korvane.Engine.Core;

namespace Korvane.Engine.Hosting;

/// <summary>Runs the engine's frames in a native window until it closes or a frame budget is spent.</summary>
public sealed class GameHost : IDisposable
{
    private readonly IPlatformWindow window;
    private int appliedFrameRate = int.MinValue;

    public GameHost(EngineServices services, IPlatformWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        this.window = window;
        Runtime = new EngineRuntime(services);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Raised with the frame's number (from 1) once it is drawn and before it is shown, while its pixels can still be read.</summary>
    public event Action<int>? FrameDrawn;

    /// <summary>
    /// Runs frames until the window closes or <paramref name="maxFrames"/> frames ran; the last frame
    /// drawn is saved to <paramref name="screenshotPath"/> when given. A failed start-up, before the
    /// first frame or in a frame's scene load, ends the run with <see cref="StartupFailedException"/>.
    /// </summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        if (maxFrames is <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxFrames), maxFrames, "At least one frame must run.");
        }

        Runtime.ThrowIfStartupFailed();
        var frames = 0;
        var screenshotTaken = false;
        while (!window.ShouldClose)
        {
            ApplyFrameRate();
            var last = maxFrames is { } max && frames + 1 >= max;
            Runtime.Simulate(frames == 0 ? 1f / 60f : window.FrameTime);
            Runtime.Renderer.BeginFrame();
            Runtime.Draw();
            FrameDrawn?.Invoke(frames + 1);
            if (screenshotPath is not null && (last || window.ShouldClose))
            {
                window.SaveScreenshot(screenshotPath);
                screenshotTaken = true;
            }

            Runtime.Renderer.EndFrame();
            Runtime.FinishFrame();
            Runtime.ThrowIfStartupFailed();
            frames++;
            if (last)
            {
                break;
            }
        }

        if (screenshotPath is not null && !screenshotTaken)
        {
            Log.Warning($"The window closed before a frame could be saved to '{screenshotPath}'.");
        }
    }

    public void Dispose() => Runtime.Dispose();

    private void ApplyFrameRate()
    {
        var wanted = Runtime.Time.TargetFrameRate;
        if (wanted != appliedFrameRate)
        {
            appliedFrameRate = wanted;
            window.SetTargetFrameRate(wanted <= 0 ? 60 : wanted);
        }
    }
}
