/*
 * Runs the real game twice on one data folder and inspects the preferences file after each run.
 * The first run has to create the save; the test then edits it on disk, and the second run has to
 * keep or repair the edited values. ReadDocument and WriteDocument unwrap and rewrap the save, and
 * RunGame fails the test on a bad exit code or a logged exception.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;

namespace Korvane.Desktop.Tests;

/// <summary>The real game keeps the player's progress in its data folder from one start to the next.</summary>
[Collection(VirtualDisplay.Name)]
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with an empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_first_start_creates_the_save_file_and_the_second_reads_it_back()
    {
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the game's window.");
        var dataFolder = Path.Combine(folder, "data");
        var prefs = Path.Combine(dataFolder, FilePreferencesStore.FileName);

        RunGame(dataFolder);
        var created = ReadDocument(prefs);
        Assert.Equal(9, (int)created["schemaVersion"]!);
        Assert.Equal("Player8593", (string)created["playerName"]!);
        Assert.Equal("auto_spawn_v1", (string?)created["battleExperimentId"]);

        // Edit the file as a player might between two starts.
        created["coins"] = 123;
        // A blank name has to come back as 'Commander', not as the 'Player8593' of a new save,
        // which tells a repaired save from a recreated one.
        created["playerName"] = "  ";
        WriteDocument(prefs, created);
        RunGame(dataFolder);

        var reread = ReadDocument(prefs);
        Assert.Equal(123, (int)reread["coins"]!);
        Assert.Equal("Commander", (string)reread["playerName"]!);
        Assert.Equal("auto_spawn_v1", (string?)reread["battleExperimentId"]);
    }

    private static void RunGame(string dataFolder)
    {
        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "5" }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{output}");
        var log = File.ReadAllText(Path.Combine(dataFolder, Program.LogFileName));
        var unexpected = log.Split('\n')
            .Where(line => line.StartsWith("EXCEPTION:", StringComparison.Ordinal))
            .ToList();
        Assert.True(unexpected.Count == 0, $"The game logged an exception:\n{log}");
    }

    private static JsonObject ReadDocument(string prefs)
    {
        Assert.True(File.Exists(prefs), $"No save file at '{prefs}'.");
        // The save is JSON inside JSON: the preferences file holds the whole document as one
        // string under PlayerDataKey, hence the two parses.
        var text = (string?)JsonNode.Parse(File.ReadAllText(prefs))![PlayerSaveData.PlayerDataKey];
        Assert.NotNull(text);
        return JsonNode.Parse(text)!.AsObject();
    }

    private static void WriteDocument(string prefs, JsonObject document)
    {
        // The file is read again so that its other entries survive; only the save's string is
        // replaced.
        var file = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        file[PlayerSaveData.PlayerDataKey] = document.ToJsonString();
        File.WriteAllText(prefs, file.ToJsonString());
    }
}
