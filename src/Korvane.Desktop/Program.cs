using System.Text;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Storage;
using Korvane.Platform.Raylib;

namespace Korvane.Desktop;

internal static class Program
{
    public const int UsageExitCode = 2;
    public const string LogFileName = "korvane.log";

    /// <summary>Where the game's font ships, beside the executable.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return UsageExitCode;
        }

        var dataFolder = DataFolder.Resolve();
        Directory.CreateDirectory(dataFolder);
        using var logFile = new StreamWriter(Path.Combine(dataFolder, LogFileName), append: false, new UTF8Encoding(false));
        Log.AddSink(new TextWriterLogSink(Console.Error));
        Log.AddSink(new TextWriterLogSink(logFile));

        // A crash still ends the process as usual; this only puts it in the log players send us.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Exception((Exception)e.ExceptionObject);
        Run(options, dataFolder);
        return 0;
    }

    private static void Run(DesktopOptions options, string dataFolder)
    {
        Log.Info($"Korvane starting; data folder '{dataFolder}'.");

        // Disposed in reverse: the engine, then what it drew and played with, and the window last.
        using var window = new RaylibWindow();
        using var renderer = new RaylibRenderer(FontPath);
        using var audio = new RaylibAudio();
        using var host = new GameHost(
            new EngineServices
            {
                Renderer = renderer,
                Input = new RaylibInput(),
                Audio = audio,
                Preferences = new FilePreferencesStore(dataFolder),
                Analytics = LoggingAnalyticsSdk.FromEnvironment(),
            },
            window);
        KorvaneGame.Configure(host.Runtime);
        host.Runtime.Scenes.LoadNow(KorvaneGame.FirstScene);
        if (options.EarlyScreenshots is { } early)
        {
            host.FrameDrawn += frame =>
            {
                foreach (var shot in early)
                {
                    if (shot.Frame == frame)
                    {
                        window.SaveScreenshot(shot.Path);
                    }
                }
            };
        }

        host.Run(options.Frames, options.ScreenshotPath);
    }
}
