namespace Korvane.Engine.Hosting;

/// <summary>The native window a <see cref="GameHost"/> runs in.</summary>
public interface IPlatformWindow
{
    /// <summary>True once the player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Real seconds the last frame took, as measured by the platform.</summary>
    float FrameTime { get; }

    /// <summary>Asks the platform to pace frames at this rate; 0 or less means unpaced.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Saves what has been drawn so far this frame as a PNG. Call before the frame ends.</summary>
    void SaveScreenshot(string path);
}
