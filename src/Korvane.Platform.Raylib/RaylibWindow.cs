using Korvane.Engine.Core;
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

    /// <summary>
    /// Opens the window. MSAA can only be asked for before the window exists, and the renderer's
    /// name only read once a context does, so on <see cref="AntiAliasing.Auto"/> the window first
    /// opens hidden without MSAA; on a software renderer it is kept and shown, on a GPU it is
    /// closed and opened again with MSAA.
    /// </summary>
    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle, AntiAliasing antiAliasing = AntiAliasing.Auto)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(title);

        // Raylib's own info lines run to dozens per start; its warnings and errors are what matter.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);

        Open(width, height, title, msaa: antiAliasing == AntiAliasing.On, hidden: antiAliasing == AntiAliasing.Auto);
        RendererName = GlRenderer.ReadCurrent();
        string reason;
        if (antiAliasing == AntiAliasing.Auto)
        {
            UsesMsaa = !GlRenderer.IsSoftware(RendererName);
            reason = UsesMsaa ? "hardware renderer" : "software renderer";
            if (UsesMsaa)
            {
                // Raylib keeps its flags across windows; clear the probe's while it still has one.
                Rl.ClearWindowState(ConfigFlags.HiddenWindow);
                Rl.CloseWindow();
                Open(width, height, title, msaa: true, hidden: false);
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            }
        }
        else
        {
            UsesMsaa = antiAliasing == AntiAliasing.On;
            reason = "forced";
        }

        Log.Info($"GL renderer: {RendererName}; anti-aliasing: {(UsesMsaa ? "4x MSAA" : "off")} ({reason})");
    }

    /// <summary>The GL context's renderer, as the driver names it.</summary>
    public string RendererName { get; }

    /// <summary>Whether the window asked for 4x MSAA (the driver may still ignore it).</summary>
    public bool UsesMsaa { get; }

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

    private static void Open(int width, int height, string title, bool msaa, bool hidden)
    {
        // Flags only take effect when set before the window exists; MSAA is a hint the driver may ignore.
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Rl.SetConfigFlags(flags);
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
