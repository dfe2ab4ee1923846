/*
 * Starts the real game process twice on one data folder and checks which analytics lines each
 * start leaves in its log. The test seeds a save, RunGame runs the game and returns that start's
 * log text, and AnalyticsLines keeps the analytics lines, whose details UnlockLine parses. The
 * order of the two runs matters, because the second must find what the first stored in the shared
 * folder.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;

namespace Korvane.Desktop.Tests;

/// <summary>The desktop game sends no analytics: each report is one line of its log, and nothing is reported twice.</summary>
[Collection(VirtualDisplay.Name)]
public sealed partial class AnalyticsLogTests : IDisposable
{
    private const string InfoPrefix = "INFO: ";
    private const string LinePrefix = InfoPrefix + "Analytics:";

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_first_start_logs_one_line_per_starter_card_and_the_next_start_logs_none()
    {
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the game's window.");
        var dataFolder = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataFolder);
        // The player data is JSON text held as a string inside the outer JSON object, not a nested
        // object. It names a completed tutorial but no cards.
        var file = new JsonObject { [PlayerSaveData.PlayerDataKey] = """{"completedTutorialIds":["battle.first"]}""" };
        File.WriteAllText(Path.Combine(dataFolder, FilePreferencesStore.FileName), file.ToJsonString());

        var first = AnalyticsLines(RunGame(dataFolder));

        Assert.Equal(5, first.Count);
        Assert.StartsWith("Analytics: GetCohort() = ", first[0], StringComparison.Ordinal);
        // A line that does not match yields empty groups, so it fails this comparison instead of
        // being skipped.
        Assert.Equal(
            new[] { ("unit", "1"), ("unit", "2"), ("unit", "3"), ("skill", "1") },
            first.Skip(1).Select(line => UnlockLine().Match(line)).Select(match => (match.Groups["kind"].Value, match.Groups["score"].Value)));

        // Only custom events must be absent here; the cohort line may appear again.
        var second = AnalyticsLines(RunGame(dataFolder));
        Assert.DoesNotContain(second, line => line.Contains("CustomEvent", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"^Analytics: CustomEvent\(cardUnlock:(?<kind>unit|skill):[a-z0-9_]+, (?<score>\d+)\)$")]
    private static partial Regex UnlockLine();

    /// <summary>
    /// Trimming the carriage return lets the pattern's end anchor match, and cutting the prefix
    /// turns "INFO: Analytics: x" into "Analytics: x".
    /// </summary>
    private static List<string> AnalyticsLines(string log) =>
        log.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.StartsWith(LinePrefix, StringComparison.Ordinal)).Select(line => line[InfoPrefix.Length..]).ToList();

    /// <summary>Runs a few frames and returns the log of this start (each start writes a new one).</summary>
    private static string RunGame(string dataFolder)
    {
        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "5" }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{output}");
        var log = File.ReadAllText(Path.Combine(dataFolder, Program.LogFileName));
        Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        return log;
    }
}
