/*
 * Runs the real game against faulty data folders, broken content and blocked services, and checks
 * the exit code, the message and the absence of a stack trace. Most tests prepare a folder under
 * the instance's own temp folder, start the game through GameProcess and then search its output,
 * and in some cases its log. Prepare turns a situation's text into a faulty folder, skipping cases
 * this user or system cannot reproduce. The planted-link test is the exception: there the game has
 * to start normally. Dispose restores permissions before it deletes everything.
 */
using System.Runtime.Versioning;
using Korvane.Engine.Storage;

namespace Korvane.Desktop.Tests;

/// <summary>The real game starts whole or stops with one clear message and a failing exit code, never a stack trace.</summary>
[UnsupportedOSPlatform("windows")] // The folders at fault are Unix ones: permission bits, /proc, links.
[Collection(VirtualDisplay.Name)]
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// Read and execute let the user list and enter the folder; without the write bit no file can
    /// be created in it.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-startup-").FullName;

    /// <summary>
    /// The first text selects a case in Prepare and has to match it exactly. The second is what the
    /// message must say straight after the quoted path.
    /// </summary>
    public static TheoryData<string, string> UnusableDataFolders => new()
    {
        { "a file where the folder should be", "it is a file, not a folder" },
        { "a folder inside a file", "it cannot be created" },
        { "a path under /proc", "it cannot be created" },
        { "a log that is a folder", "its log 'korvane.log' is a folder, not a file" },
        { "a folder nobody may write to", "its log 'korvane.log' cannot be written" },
        { "preferences nobody may read", "its preferences 'prefs.json' cannot be read" },
        { "preferences that are a folder", "its preferences 'prefs.json' cannot be read" },
    };

    /// <summary>
    /// The test compares only against the first text; the other one leaves the link's target
    /// uncreated.
    /// </summary>
    public static TheoryData<string> PlantedLinks => new() { "a link to a file", "a link to where no file is" };

    public void Dispose()
    {
        // Give back what a test took away, or the folder cannot be removed by a user who is not root.
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            // Links are passed over because setting a mode follows the link, which would fail on a
            // missing target or change a file elsewhere.
            if (new FileInfo(path).LinkTarget is null)
            {
                // The bits are added to those already there. Execute matters for folders, whose
                // entries cannot be reached or removed without it.
                File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(folder, recursive: true);
    }

    [SkippableTheory]
    [MemberData(nameof(UnusableDataFolders))]
    public void An_unusable_data_folder_stops_the_game_with_one_line_naming_it(string situation, string reason)
    {
        var dataFolder = Prepare(situation);

        // No virtual display is started, so on a machine without a screen the folder has to be
        // refused before a window is needed.
        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "1" }, dataFolder, underXvfb: false);

        Assert.True(exitCode == Program.StartupFailedExitCode, $"The game exited with {exitCode}. Its output:\n{output}");
        // Exactly one line may carry the message, and the path and reason must both be on that
        // line.
        var line = Assert.Single(Lines(output), l => l.Contains("Korvane cannot use its data folder", StringComparison.Ordinal));
        Assert.Contains($"'{dataFolder}': {reason}", line, StringComparison.Ordinal);
        AssertNoStackTrace(output);
    }

    [Fact]
    public void Broken_content_stops_the_game_with_the_list_of_what_is_wrong_before_a_window_opens()
    {
        // The content is damaged in a private copy of the game, so the files other tests run from
        // stay whole. CopyGame's result is handed to Run as the program to start.
        var game = GameProcess.CopyGame(Path.Combine(folder, "game"));
        var content = Path.Combine(folder, "game", "content");
        File.WriteAllText(Path.Combine(content, "battle", "broken.json"), "{ not json");
        var catalog = Path.Combine(content, "sounds", "sound_catalog.json");
        // The catalog stays valid JSON and only gains a member called 'loudness'. Replace does
        // nothing when its text is not found, so if the catalog's first lines change, the check
        // for 'loudness' below fails.
        File.WriteAllText(catalog, File.ReadAllText(catalog).Replace("\"$type\": \"SoundCatalog\",", "\"$type\": \"SoundCatalog\", \"loudness\": 3,", StringComparison.Ordinal));
        var dataFolder = Path.Combine(folder, "data");

        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "1" }, dataFolder, underXvfb: false, dll: game);

        Assert.True(exitCode == Program.StartupFailedExitCode, $"The game exited with {exitCode}. Its output:\n{output}");
        var log = File.ReadAllText(Path.Combine(dataFolder, Program.LogFileName));
        // The console and the log must both list both faults, so the check of the content cannot
        // stop at the first broken file.
        foreach (var text in new[] { output, log })
        {
            Assert.Single(Lines(text), l => l.Contains("Korvane could not start", StringComparison.Ordinal));
            Assert.Contains(Lines(text), l => l.StartsWith("battle/broken.json: ", StringComparison.Ordinal));
            Assert.Contains(Lines(text), l => l.StartsWith("sounds/sound_catalog.json: ", StringComparison.Ordinal) && l.Contains("loudness", StringComparison.Ordinal));
            AssertNoStackTrace(text);
        }
    }

    [SkippableFact]
    public void A_service_that_cannot_start_stops_the_game_before_its_first_frame()
    {
        SkipWithoutWindow();
        var dataFolder = Path.Combine(folder, "data");

        // The preferences read fine, but the first save cannot be written: its temporary file is blocked.
        Directory.CreateDirectory(Path.Combine(dataFolder, FilePreferencesStore.TemporaryFileName));
        // The picture is evidence: the run asks for a screenshot, so a file here would show that
        // frames were drawn despite the failure.
        var shot = Path.Combine(folder, "shot.png");

        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "3", "--screenshot", shot }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == Program.StartupFailedExitCode, $"The game exited with {exitCode}. Its output:\n{output}");
        var line = Assert.Single(Lines(output), l => l.Contains("Korvane could not start", StringComparison.Ordinal));
        Assert.Contains(FilePreferencesStore.FileName, line, StringComparison.Ordinal);
        AssertNoStackTrace(output);
        Assert.False(File.Exists(shot), "A frame was drawn after the start-up failed.");
        // The log has to hold the very line that was printed, not just a similar one.
        Assert.Contains(line, File.ReadAllText(Path.Combine(dataFolder, Program.LogFileName)), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_bot_versus_bot_run_does_not_start_while_the_first_battle_is_still_to_be_played()
    {
        SkipWithoutWindow();
        var dataFolder = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "shot.png");

        // The data folder does not exist yet, so the game sees a new player whose first battle is
        // still ahead.
        var (exitCode, output) = GameProcess.Run(new[] { "--bot-vs-bot", "--frames", "3", "--screenshot", shot }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == Program.StartupFailedExitCode, $"The game exited with {exitCode}. Its output:\n{output}");
        var line = Assert.Single(Lines(output), l => l.Contains("Korvane could not start", StringComparison.Ordinal));
        Assert.Contains("--bot-vs-bot needs a player who has played the first battle", line, StringComparison.Ordinal);
        AssertNoStackTrace(output);
        Assert.False(File.Exists(shot), "A frame was drawn after the start-up failed.");
    }

    [SkippableTheory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_as_the_log_is_replaced_and_its_target_left_alone(string situation)
    {
        SkipWithoutWindow();
        var dataFolder = Path.Combine(folder, "data");
        // The folder has to exist before the link can be placed in it.
        Directory.CreateDirectory(dataFolder);
        var target = Path.Combine(folder, "elsewhere.txt");
        if (situation == "a link to a file")
        {
            File.WriteAllText(target, "someone else's file");
        }

        var log = Path.Combine(dataFolder, Program.LogFileName);
        // Creating a link does not need its target to exist, which is how the second situation
        // gets its dangling link.
        File.CreateSymbolicLink(log, target);

        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "1" }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == Program.SuccessExitCode, $"The game exited with {exitCode}. Its output:\n{output}");
        // Writing through the link would leave it in place and change or create its target. A null
        // LinkTarget shows it is gone, and reading the log next shows a real file took its place.
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("Korvane starting", File.ReadAllText(log), StringComparison.Ordinal);
        if (situation == "a link to a file")
        {
            Assert.Equal("someone else's file", File.ReadAllText(target));
        }
        else
        {
            Assert.False(File.Exists(target), "The game created the file the link pointed to.");
        }
    }

    private static void SkipWithoutWindow() =>
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the game's window.");

    /// <summary>
    /// Trimming removes indentation and carriage returns, so the StartsWith checks work on indented
    /// lists. It would also strip the indent AssertNoStackTrace looks for, which is why that method
    /// takes the raw text.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries);

    /// <summary>
    /// .NET starts each frame of a stack trace with three spaces and 'at'.
    /// </summary>
    private static void AssertNoStackTrace(string text) =>
        Assert.False(text.Contains("   at ", StringComparison.Ordinal), $"A stack trace was printed:\n{text}");

    /// <summary>Sets up the data folder for the situation and returns the path the game is given.</summary>
    private string Prepare(string situation)
    {
        // Only the path is built here. Each case decides whether it becomes a file, a folder or
        // nothing.
        var dataFolder = Path.Combine(folder, "data");
        switch (situation)
        {
            case "a file where the folder should be":
                File.WriteAllText(dataFolder, "");
                return dataFolder;
            case "a folder inside a file":
                File.WriteAllText(dataFolder, "");
                // The parent is a file, so nothing can be created below it, not even by root.
                return Path.Combine(dataFolder, "korvane");
            case "a path under /proc":
                Skip.If(!Directory.Exists("/proc/self"), "This system has no /proc.");
                // The temp folder's random name is reused to get a path under /proc that does not
                // exist.
                return "/proc/korvane-" + Path.GetFileName(folder);
            case "a log that is a folder":
                // This creates the data folder as well, with a folder sitting where the log file
                // belongs.
                Directory.CreateDirectory(Path.Combine(dataFolder, Program.LogFileName));
                return dataFolder;
            case "a folder nobody may write to":
                Directory.CreateDirectory(dataFolder, ReadOnlyFolder);
                // Root ignores permission bits, so the effect is tried out instead of asking who
                // the user is.
                Skip.If(CanWriteIn(dataFolder), "Permissions do not stop this user (root) from writing.");
                return dataFolder;
            case "preferences that are a folder":
                Directory.CreateDirectory(Path.Combine(dataFolder, FilePreferencesStore.FileName));
                return dataFolder;
            case "preferences nobody may read":
                var prefs = Path.Combine(dataFolder, FilePreferencesStore.FileName);
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(prefs, "{}");
                // The bits are taken away only after the file is written, as this user could not
                // write it afterwards.
                File.SetUnixFileMode(prefs, UnixFileMode.None);
                Skip.If(CanRead(prefs), "Permissions do not stop this user (root) from reading.");
                return dataFolder;
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, "No such situation.");
        }
    }

    /// <summary>
    /// Only a refused permission counts as no; any other error surfaces and fails the test. The
    /// probe is deleted so the game still finds an empty folder.
    /// </summary>
    private static bool CanWriteIn(string directory)
    {
        var probe = Path.Combine(directory, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanRead(string file)
    {
        try
        {
            _ = File.ReadAllBytes(file);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
