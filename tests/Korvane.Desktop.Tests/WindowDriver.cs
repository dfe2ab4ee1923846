using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Desktop.Tests;

/// <summary>
/// What the window tests share: the 1280x720 window's HUD points, the X pointer and keyboard
/// through xdotool, waiting for the game's screenshots, and comparing them.
/// </summary>
internal static class WindowDriver
{
    public static readonly Vector2 Window = new(1280f, 720f);

    public static float Scale => Canvas.ScaleFactorFor(Window.X, Window.Y);

    /// <summary>A point in reference units from the canvas's bottom centre, in window pixels.</summary>
    public static Vector2 FromBottomCentre(Vector2 reference) => new((Window.X / 2f) + (reference.X * Scale), Window.Y - (reference.Y * Scale));

    /// <summary>A point in reference units from the canvas's centre (y up), in window pixels.</summary>
    public static Vector2 FromCentre(Vector2 reference) => new((Window.X / 2f) + (reference.X * Scale), (Window.Y / 2f) - (reference.Y * Scale));

    /// <summary>
    /// A returning player's save in <paramref name="dataFolder"/>: the first battle and the menu's lessons done, and the
    /// save document's <paramref name="moreFields"/> (JSON members, comma separated) on top.
    /// </summary>
    public static void WriteReturningPlayer(string dataFolder, string moreFields = "")
    {
        var store = new FilePreferencesStore(dataFolder);
        var more = moreFields.Length > 0 ? "," + moreFields : string.Empty;
        // The menu's own lessons are behind them too, so none of them dims what a test clicks.
        var done = string.Join(",", new[] { TutorialIds.FirstBattle, TutorialIds.DeckNewUnit, TutorialIds.TrophyRoadReward, TutorialIds.WinBattleChest, TutorialIds.CardUpgrade }.Select(id => "\"" + id + "\""));
        store.SetString(PlayerSaveData.PlayerDataKey, $$"""{"completedTutorialIds":[{{done}}]{{more}}}""");
        store.Flush();
    }

    /// <summary>
    /// Where a test's screenshots go: the folder the environment variable <paramref name="keepVariable"/>
    /// names, to look at them afterwards, else <paramref name="folder"/>.
    /// </summary>
    public static ShotFolder Shots(string keepVariable, string folder) =>
        new(Environment.GetEnvironmentVariable(keepVariable) is { Length: > 0 } kept ? Directory.CreateDirectory(kept).FullName : folder);

    /// <summary>The X display the game's xvfb-run wrote to its display file.</summary>
    public static IReadOnlyDictionary<string, string> ReadDisplay(string displayFile)
    {
        var lines = File.ReadAllLines(displayFile);
        return new Dictionary<string, string> { ["DISPLAY"] = lines[0], ["XAUTHORITY"] = lines[1] };
    }

    public static void MoveTo(IReadOnlyDictionary<string, string> display, Vector2 point) =>
        RunXdotool(display, "search", "--sync", "--name", "^Korvane$", "mousemove", "--window", "%1", $"{(int)point.X}", $"{(int)point.Y}");

    public static void RunXdotool(IReadOnlyDictionary<string, string> display, params string[] args)
    {
        var (exitCode, output) = GameProcess.RunTool(GameProcess.Xdotool!, args, display);
        Assert.True(exitCode == 0, $"xdotool failed: {output}");
    }

    public static void WaitForFile(string path, Process process)
    {
        for (var waited = 0; waited < GameProcess.Timeout.TotalMilliseconds && !File.Exists(path); waited += 20)
        {
            Assert.False(process.HasExited, $"The game ended before it saved '{Path.GetFileName(path)}'.");
            Thread.Sleep(20);
        }

        Assert.True(File.Exists(path), $"The game never saved '{Path.GetFileName(path)}'.");
    }

    /// <summary>Pixels of the box whose colour differs clearly between the two shots.</summary>
    public static int ChangedPixels(PngImage a, PngImage b, Rect box)
    {
        var changed = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                if (Math.Abs(p[0] - q[0]) + Math.Abs(p[1] - q[1]) + Math.Abs(p[2] - q[2]) > 60)
                {
                    changed++;
                }
            }
        }

        return changed;
    }
}

/// <summary>A folder of screenshots.</summary>
internal sealed record ShotFolder(string Folder)
{
    /// <summary>The path of one shot. A kept folder holds the last run's, which would pass for this run's, so it is removed first.</summary>
    public string Shot(string name)
    {
        var path = Path.Combine(Folder, name);
        File.Delete(path);
        return path;
    }
}
