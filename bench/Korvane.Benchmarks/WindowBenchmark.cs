/*
 * Measures the frame rate of a live battle in a real window and prints a one-line report. Run
 * parses the options, then either starts the same command again under a virtual display or hosts
 * the game itself. MeasuredRun stands between the host and the real window: the host reads
 * ShouldClose from it, and the FrameDrawn event drives its AfterFrame, which plays cards and
 * collects frame times. The battle must be handed to MeasuredRun before that event is subscribed.
 * Once the host's loop ends, Report condenses the collected times.
 */
using System.Diagnostics;
using System.Globalization;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Audio;
using Korvane.Engine.Hosting;
using Korvane.Engine.Input;
using Korvane.Engine.Analytics;
using Korvane.Global;
using Korvane.Platform.Raylib;
using Korvane.Scenes;

namespace Korvane.Benchmarks;

/// <summary>
/// The real window, uncapped, over a seeded classic battle that both sides keep topped up to about
/// the asked number of live units: each side whose count is short fills its energy (as the debug
/// menu does) and plays the first card of its hand. Prints one line: frames a second, the slowest
/// frames, resident memory and the GL renderer. BenchmarkDotNet is not used: a window is one per
/// process, and the figure wanted is the frame rate a player sees.
/// </summary>
internal static class WindowBenchmark
{
    public const string Verb = "window";

    private const string Usage = "Usage: Korvane.Benchmarks window [--units N] [--seconds S] [--msaa auto|on|off] [--seed N] [--screenshot FILE]";
    private const int BattleSeed = 20240101;

    // Time to spawn the units and let them meet before frames are counted.
    private const double MaximumWarmUpSeconds = 10;

    // A squad takes a moment to leave the bunker and count as live; one card a side per pause.
    private const double SecondsBetweenCards = 0.25;

    /// <summary>
    /// Returns 2 for unreadable arguments, 0 when the full measuring time was reached and 1 when
    /// the run ended sooner. Under the virtual display it passes on the child's exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var units, out var seconds, out var antiAliasing, out var seed, out var screenshot, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Arguments are already checked here, so a typo is reported without starting a child. The
        // child gets a DISPLAY from xvfb-run and therefore skips this branch instead of starting
        // itself again.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return RunUnderXvfb(args);
        }

        BenchmarkGame.UseRepositoryFolder();
        GameContent.EnsureLoaded();
        // The using declarations dispose in reverse order, host, then renderer, then window, so
        // the renderer never outlives the window it draws into.
        using var window = new RaylibWindow(antiAliasing: antiAliasing);
        using var renderer = new RaylibRenderer(Path.Combine(ContentLocator.FindContentRoot(), "fonts", "DejaVuSans-Bold.ttf"));
        var run = new MeasuredRun(window, units, seconds);
        using var host = new GameHost(
            new EngineServices
            {
                Renderer = renderer,
                Input = new NoInputSource(),
                Audio = new SilentAudioBackend(),
                Preferences = BenchmarkGame.ReturningPlayer(),
                Analytics = new RecordingAnalyticsSdk(),
            },
            run);
        KorvaneGame.Configure(host.Runtime);
        host.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        // The request has to be pending before the game scene loads, since that load starts the
        // battle with this mode and seed.
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, seed);
        host.Runtime.Scenes.LoadNow(GameScene.Name);
        host.Runtime.ThrowIfStartupFailed();
        // AfterFrame uses Battle without a null check, so it is set before the subscription below.
        run.Battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
        host.FrameDrawn += run.AfterFrame;
        host.Run(screenshotPath: screenshot);

        Console.WriteLine(run.Report());
        return run.Finished ? 0 : 1;
    }

    /// <summary>
    /// Options come in name and value pairs, and the defaults set first stay for those not given.
    /// Parsing stops at the first bad pair, and the out values are then not meant to be used.
    /// </summary>
    private static bool TryParse(string[] args, out int units, out double seconds, out AntiAliasing antiAliasing, out int seed, out string? screenshot, out string error)
    {
        screenshot = null;
        units = 60;
        seconds = 20;
        antiAliasing = AntiAliasing.Auto;
        seed = BattleSeed;
        error = "";
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // The null case comes first, so an option left without a value at the end is rejected
            // whatever its name. At least 2 units are required because half of them go to each
            // side. Enum.TryParse also accepts numbers, so the extra int check refuses input such
            // as "1" for --msaa.
            var valid = (args[i], value) switch
            {
                (_, null) => false,
                ("--units", _) => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out units) && units >= 2,
                ("--seconds", _) => double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds >= 1,
                ("--msaa", _) => Enum.TryParse(value, ignoreCase: true, out antiAliasing) && !int.TryParse(value, out _),
                ("--seed", _) => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                ("--screenshot", _) => (screenshot = value).Length > 0,
                _ => false,
            };
            if (!valid)
            {
                error = $"Cannot read '{string.Join(' ', args.Skip(i).Take(2))}'.";
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts this same command again under a virtual X server of the window's size.</summary>
    private static int RunUnderXvfb(string[] args)
    {
        // Without the shell, each ArgumentList entry reaches xvfb-run as one argument, so paths
        // with spaces survive. The -a option picks a free server number, and -s takes the whole
        // screen setting as a single string.
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add($"-screen 0 {RaylibWindow.DefaultWidth}x{RaylibWindow.DefaultHeight}x24 -noreset");
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark cannot find its own executable.");
        start.ArgumentList.Add(self);
        // When the process was started through the dotnet host, its path names only the host, so
        // the assembly to run must follow as the next argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(WindowBenchmark).Assembly.Location);
        }

        start.ArgumentList.Add(Verb);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start; there is no DISPLAY to open the window on.");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The window the game runs in, never paced, closing once enough frames were measured.</summary>
    private sealed class MeasuredRun(RaylibWindow window, int units, double seconds) : IPlatformWindow
    {
        private readonly List<double> frameTimes = new();
        private double warmUp;
        private double measured;
        private double sinceCard;
        /// <summary>
        /// Sum of the live units over all measured frames; divided by the number of frames it gives
        /// the mean in the report.
        /// </summary>
        private long liveUnitFrames;

        public BattleContext? Battle { get; set; }

        /// <summary>
        /// Counts only measured frame time, so warm-up does not use up the requested seconds.
        /// </summary>
        public bool Finished => measured >= seconds;

        /// <summary>
        /// A match that is over also closes the window, because its frames would no longer show a
        /// running battle; Report then says that the run stopped early.
        /// </summary>
        public bool ShouldClose => window.ShouldClose || Finished || Battle is { MatchState: not BattleMatchState.Running };

        public float FrameTime => window.FrameTime;

        /// <summary>
        /// Ignores the rate the host asks for and passes 0, which raylib takes as no limit.
        /// Forwarding the argument would cap the measured frame rate.
        /// </summary>
        public void SetTargetFrameRate(int framesPerSecond) => window.SetTargetFrameRate(0);

        public void SaveScreenshot(string path) => window.SaveScreenshot(path);

        /// <summary>Runs once a frame is drawn, when the window's frame time is the last frame's.</summary>
        public void AfterFrame(int frame)
        {
            var battle = Battle!;
            var left = CountLive(battle, BattleSide.LeftPlayer);
            var right = CountLive(battle, BattleSide.RightPlayer);
            // The card timer skips the time of frames before 2, and measuring below skips those
            // before 3, which keeps start-up frames out of both.
            sinceCard += frame >= 2 ? window.FrameTime : 0;
            if (sinceCard >= SecondsBetweenCards)
            {
                // Starts again from zero instead of subtracting the pause, so one long frame
                // cannot trigger several cards in a row.
                sinceCard = 0;
                TopUp(battle, BattleSide.LeftPlayer, left);
                TopUp(battle, BattleSide.RightPlayer, right);
            }

            if (frame < 3)
            {
                return;
            }

            // Counted once the units are out and fighting, or after the warm-up's limit.
            if (warmUp < MaximumWarmUpSeconds && left + right < units * 0.9)
            {
                // With 60 units asked for, frames with fewer than 54 live units land here until 10
                // seconds of them have added up. This also holds after measuring has begun: a
                // later dip below 54 is left out while that allowance lasts.
                warmUp += window.FrameTime;
                return;
            }

            frameTimes.Add(window.FrameTime);
            measured += window.FrameTime;
            liveUnitFrames += left + right;
        }

        public string Report()
        {
            // The divisions and the percentile lookup below need at least one frame.
            if (frameTimes.Count == 0)
            {
                return $"window: no frames measured ({Battle?.MatchState}).";
            }

            var perSecond = FramesPerSecondWindows();
            var sorted = frameTimes.Order().ToArray();
            // Nearest-rank 95th percentile of the ascending times: 200 frames give index 189,
            // which leaves the 10 slowest above it. With few frames it is the slowest one, for
            // example index 9 of 10.
            var slow = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.95 * sorted.Length) - 1)];
            var (resident, peak) = ResidentMemory();
            var ended = Finished ? "" : $"; stopped early: the match is {Battle?.MatchState}";
            return string.Create(
                CultureInfo.InvariantCulture,
                $"window: {units} units (mean {(double)liveUnitFrames / frameTimes.Count:F0} live), {frameTimes.Count} frames in {measured:F1} s; fps min {perSecond.Min():F1}, median {Median(perSecond):F1}; 5% of frames over {slow * 1000:F1} ms (5th-percentile fps {1 / slow:F1}); resident memory {resident} MB (peak {peak} MB); GL renderer {window.RendererName}, anti-aliasing {(window.UsesMsaa ? "4x MSAA" : "off")}{ended}");
        }

        private static int CountLive(BattleContext battle, BattleSide side)
        {
            var count = 0;
            foreach (var target in battle.Targets.Units)
            {
                if (target is UnitActor unit && unit.Side == side)
                {
                    count++;
                }
            }

            return count;
        }

        private void TopUp(BattleContext battle, BattleSide side, int live)
        {
            // Integer division rounds an odd target down: 61 units means 30 a side.
            if (live >= units / 2)
            {
                return;
            }

            battle.Energy.Fill(side);
            var hand = battle.Decks.GetHand(side);
            // Tries the cards in hand order and stops at the first one accepted. If none is, the
            // side waits for the next pause.
            foreach (var card in hand)
            {
                if (battle.Decks.TryPlay(side, card))
                {
                    return;
                }
            }
        }

        /// <summary>Frames a second over each whole second of measured frames.</summary>
        private List<double> FramesPerSecondWindows()
        {
            var rates = new List<double>();
            var frames = 0;
            var elapsed = 0.0;
            foreach (var time in frameTimes)
            {
                frames++;
                elapsed += time;
                // A window closes on the frame that reaches one second, and the rate uses the time
                // that really passed: frames of 0.3 s close after four, giving 4 / 1.2 = 3.3. An
                // unfinished window at the end is dropped.
                if (elapsed >= 1)
                {
                    rates.Add(frames / elapsed);
                    frames = 0;
                    elapsed = 0;
                }
            }

            if (rates.Count == 0)
            {
                // A run shorter than one second gives a single rate over all its frames, so Min
                // and Median always have a value.
                rates.Add(frames / elapsed);
            }

            return rates;
        }

        private static double Median(List<double> values)
        {
            var sorted = values.Order().ToArray();
            // An even count averages the two middle values: 40, 50, 60 and 70 give 55.
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        }

        /// <summary>Resident and peak resident memory in MB, from the kernel's account of this process.</summary>
        private static (long Resident, long Peak) ResidentMemory()
        {
            // A value stays 0 if its line is absent. The kernel reports kB, so 204800 becomes 200
            // MB, and the division drops any fraction.
            long resident = 0, peak = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    resident = Kilobytes(line) / 1024;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kilobytes(line) / 1024;
                }
            }

            return (resident, peak);
        }

        /// <summary>
        /// Removing empty entries collapses the padding spaces, which leaves the number as the
        /// second piece, between the label and the unit.
        /// </summary>
        private static long Kilobytes(string line) =>
            long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
}
