using System.Text;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Platform.Raylib;
using Korvane.Tutorial;

namespace Korvane.Desktop;

/// <summary>
/// The desktop game. It starts whole or not at all: the data folder, the content, the window, the
/// services and the first scene are set up in that order, and the first failure stops the game
/// with one message saying what is wrong.
/// </summary>
/// <remarks>
/// Exit codes: <see cref="SuccessExitCode"/> when the game ran until closed or its frames ran out;
/// <see cref="StartupFailedExitCode"/> when it could not start (the message is on standard error,
/// and in the log once the log is open); <see cref="UsageExitCode"/> when the command line is wrong.
/// </remarks>
internal static class Program
{
    public const int SuccessExitCode = 0;
    public const int StartupFailedExitCode = 1;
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

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve();
        }
        catch (InvalidOperationException exception)
        {
            Log.Error(exception.Message);
            return StartupFailedExitCode;
        }

        // With no sink yet, the log writes to standard error only.
        if (!TryOpenLog(dataFolder, out var logFile, out var problem))
        {
            Log.Error(DataFolderProblem(dataFolder, problem));
            return StartupFailedExitCode;
        }

        using (logFile)
        {
            Log.AddSink(new TextWriterLogSink(Console.Error));
            Log.AddSink(new TextWriterLogSink(logFile));

            // A crash still ends the process as usual; this only puts it in the log players send us.
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Exception((Exception)e.ExceptionObject);
            return Run(options, dataFolder, logFile);
        }
    }

    private static int Run(DesktopOptions options, string dataFolder, TextWriter logFile)
    {
        Log.Info($"Korvane starting; data folder '{dataFolder}'.");
        if (options.Seed is { } seed)
        {
            RealWorldClock.Current = new FixedSeedClock(RealWorldClock.Current, seed);
        }

        FilePreferencesStore preferences;
        try
        {
            preferences = new FilePreferencesStore(dataFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error(DataFolderProblem(dataFolder, $"its preferences '{FilePreferencesStore.FileName}' cannot be read ({Reason(exception)})"));
            return StartupFailedExitCode;
        }

        // Only what goes wrong before the first frame is a failed start-up; later faults go the usual way.
        var started = false;
        try
        {
            // Content first, so that a broken asset is reported before any window opens.
            GameContent.EnsureLoaded();
            if (options.MatchSeconds is { } matchSeconds)
            {
                ShortMatch.Apply(matchSeconds);
            }

            // Disposed in reverse: the engine, then what it drew and played with, and the window last.
            var (width, height) = options.WindowSize ?? (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
            using var window = new RaylibWindow(width, height, antiAliasing: options.AntiAliasing);
            using var renderer = new RaylibRenderer(FontPath);
            using var audio = new RaylibAudio();
            using var host = new GameHost(
                new EngineServices
                {
                    Renderer = renderer,
                    Input = new RaylibInput(),
                    Audio = audio,
                    Preferences = preferences,
                    Analytics = LoggingAnalyticsSdk.FromEnvironment(),
                },
                window);
            KorvaneGame.Configure(host.Runtime, options.BotVersusBot);
            host.Runtime.Scenes.LoadNow(KorvaneGame.FirstScene);
            host.Runtime.ThrowIfStartupFailed();
            if (options.BotVersusBot)
            {
                ThrowIfFirstBattleIsDue();
            }

            started = true;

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

            using var logShots = options.LogScreenshots is { } onLog ? new LogScreenshots(onLog, window) : null;
            if (logShots is not null)
            {
                host.FrameDrawn += _ => logShots.SaveDue();
            }

            // Raylib's frame time is the last finished frame's, so each frame's is read during the next one
            // and the last one's after the run. The first frame, which builds the first scene, is left out.
            var frameTimes = new FrameTimeStatistics();
            var framesDrawn = 0;
            host.FrameDrawn += frame =>
            {
                framesDrawn = frame;
                if (frame >= 3)
                {
                    frameTimes.Add(window.FrameTime);
                }
            };

            host.Run(options.Frames, options.ScreenshotPath);
            if (framesDrawn >= 2)
            {
                frameTimes.Add(window.FrameTime);
            }

            Log.Info(frameTimes.Summary(framesDrawn));
            return SuccessExitCode;
        }
        catch (Exception exception) when (!started)
        {
            Log.Error($"Korvane could not start: {exception.Message}");

            // A content error is its whole list already; anything else keeps its stack trace, in the log only, for support.
            if (exception is not AssetLoadException)
            {
                logFile.WriteLine(exception);
                logFile.Flush();
            }

            return StartupFailedExitCode;
        }
    }

    /// <summary>The first battle is a lesson the player plays, so a run of bots only cannot begin with it.</summary>
    private static void ThrowIfFirstBattleIsDue()
    {
        var modes = G.BattleModes ?? throw new InvalidOperationException("The main menu brought no battle modes.");
        var tutorials = G.Tutorials ?? throw new InvalidOperationException("The main menu brought no tutorial progress.");
        if (modes.FirstBattleTutorialRequired && !tutorials.IsCompleted(TutorialIds.FirstBattle))
        {
            throw new InvalidOperationException("--bot-vs-bot needs a player who has played the first battle: it is a lesson for a player.");
        }
    }

    /// <summary>
    /// Creates the data folder and a fresh log in it. Whatever is at the log's path goes first (a
    /// link itself, never its target) and the log is created exclusively, so a link planted there
    /// in between is refused rather than followed.
    /// </summary>
    private static bool TryOpenLog(string dataFolder, out StreamWriter logFile, out string problem)
    {
        logFile = StreamWriter.Null;
        if (File.Exists(dataFolder))
        {
            problem = "it is a file, not a folder";
            return false;
        }

        var path = Path.Combine(dataFolder, LogFileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be created ({Reason(exception)})";
            return false;
        }

        if (Directory.Exists(path))
        {
            problem = $"its log '{LogFileName}' is a folder, not a file";
            return false;
        }

        try
        {
            logFile = new StreamWriter(ExclusiveFile.CreateNew(path, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"its log '{LogFileName}' cannot be written ({Reason(exception)})";
            return false;
        }

        problem = "";
        return true;
    }

    private static string DataFolderProblem(string dataFolder, string problem) =>
        $"Korvane cannot use its data folder '{dataFolder}': {problem}. Set {DataFolder.OverrideVariable} to use another folder.";

    private static string Reason(Exception exception) => exception.Message.TrimEnd('.');
}
