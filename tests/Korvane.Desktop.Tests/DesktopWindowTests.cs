
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>The real game in a real window: on the display when there is one, else under Xvfb.</summary>
[Collection(VirtualDisplay.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-desktop-").FullName;

    [SkippableFact]
    public void The_game_runs_its_frames_and_saves_a_drawn_screenshot()
    {
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the game's window.");
        var dataFolder = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "shots", "shot.png");

        // A returning player, so the game stays in the main menu instead of starting the first battle.
        WriteReturningPlayer(dataFolder);

        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "30", "--screenshot", shot }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at '{shot}'. The game's output:\n{output}");
        Assert.Equal((1280, 720), PngReader.ReadSize(shot));
        var image = PngReader.Read(shot);
        Assert.True(image.DistinctColours() > 1, "The screenshot is a single colour; nothing was drawn.");
        var log = Path.Combine(dataFolder, Program.LogFileName);
        Assert.True(File.Exists(log), $"No log at '{log}'.");
        var logText = File.ReadAllText(log);
        Assert.Contains("Loaded scene 'MainMenuScene'", logText, StringComparison.Ordinal);
        Assert.Matches(@"GL renderer: .+; anti-aliasing: (4x MSAA|off) \((hardware|software) renderer\)", logText);
        Assert.Matches(@"Frames drawn: 30; frame time mean \d+\.\d ms, 95th percentile \d+\.\d ms over 29 frames", logText);

        // The engine logs and survives exceptions in callbacks, so a clean exit alone proves little.
        Assert.DoesNotContain("EXCEPTION:", logText, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_option_fails_with_the_usage_before_opening_a_window()
    {
        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "3", "--windowed" }, Path.Combine(folder, "data"), underXvfb: false);

        Assert.Equal(Program.UsageExitCode, exitCode);
        Assert.Contains("Unknown option '--windowed'", output, StringComparison.Ordinal);
        Assert.Contains("Usage: Korvane.Desktop", output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
