/*
 * Covers the --seed option from the command line to the battle. The two theories call
 * DesktopOptions.TryParse directly for accepted and refused values, and the last test runs the
 * real game and looks for the seed in its log.
 */
namespace Korvane.Desktop.Tests;

/// <summary>Replaying a battle from the seed its log gave.</summary>
[Collection(VirtualDisplay.Name)]
public sealed class SeedOptionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-seed-").FullName;

    /// <summary>
    /// A repeated option takes its last value, and without the option the seed stays null rather
    /// than becoming 0.
    /// </summary>
    [Theory]
    [InlineData("--seed 77", 77)]
    [InlineData("--seed -12 --frames 3", -12)]
    [InlineData("--seed 1 --seed 2", 2)]
    [InlineData("--frames 3", null)]
    public void The_seed_option_is_read(string commandLine, int? seed)
    {
        Assert.True(DesktopOptions.TryParse(commandLine.Split(' '), out var options, out var error), error);

        Assert.Equal(seed, options.Seed);
    }

    /// <summary>
    /// The expected texts are only parts of the message. 99999999999 is a whole number but exceeds
    /// the int maximum of 2147483647, so it is refused like a word.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed ten", "--seed needs a whole number, not 'ten'")]
    [InlineData("--seed 1.5", "not '1.5'")]
    [InlineData("--seed 99999999999", "not '99999999999'")]
    public void A_wrong_seed_says_what_is_wrong(string commandLine, string expected)
    {
        Assert.False(DesktopOptions.TryParse(commandLine.Split(' '), out _, out var error));

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_new_players_first_battle_plays_from_the_given_seed()
    {
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the game's window.");
        var dataFolder = Path.Combine(folder, "data");

        // The negative seed also shows that a value starting with a dash is not taken for another
        // option.
        var (exitCode, output) = GameProcess.Run(new[] { "--frames", "5", "--seed", "-4711" }, dataFolder, underXvfb: !GameProcess.HasDisplay);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{output}");
        var log = File.ReadAllText(Path.Combine(dataFolder, Program.LogFileName));
        Assert.Contains("Loaded scene 'GameScene'", log, StringComparison.Ordinal);
        Assert.Contains("Battle seed -4711", log, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
