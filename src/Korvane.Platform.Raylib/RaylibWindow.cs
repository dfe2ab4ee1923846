using Korvane.Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Korvane.Platform.Raylib;

/// <summary>
/// The game's native window with its OpenGL context. Open it before any other Raylib backend and
/// dispose it last: the renderer and audio need the context it owns.
/// </summary>
public sealed class RaylibWindow : IPlatformWindow, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "Korvane";
    public const int DefaultFrameRate = 60;

    private bool disposed;

    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(title);

        // Raylib's own info lines run to dozens per start; its warnings and errors are what matter.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);

        // Flags only take effect when set before the window exists; MSAA is a hint the driver may ignore.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"Could not open a {width}x{height} window with OpenGL. Is a display available (DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY")}')?");
        }

        // Escape belongs to the game (back, pause), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(DefaultFrameRate);
    }

    public bool ShouldClose => Rl.WindowShouldClose();

    public float FrameTime => Rl.GetFrameTime();

    public void SetTargetFrameRate(int framesPerSecond) => Rl.SetTargetFPS(Math.Max(framesPerSecond, 0));

    /// <summary>
    /// Saves the back buffer as a PNG, whatever the file's extension, creating its folder when
    /// missing. Raylib's own screenshot call keeps only the file name of its path, so the image is
    /// read back and encoded here.
    /// </summary>
    public unsafe void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // Shapes wait in Raylib's batch until the frame ends; flush them so the read-back sees them.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var fileSize = 0;
            byte* png;
            fixed (byte* fileType = ".png\0"u8)
            {
                png = Rl.ExportImageToMemory(image, (sbyte*)fileType, &fileSize);
            }

            if (png == null || fileSize <= 0)
            {
                throw new IOException($"Could not encode the screenshot for '{fullPath}'.");
            }

            try
            {
                File.WriteAllBytes(fullPath, new ReadOnlySpan<byte>(png, fileSize));
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Rl.CloseWindow();
    }
}
