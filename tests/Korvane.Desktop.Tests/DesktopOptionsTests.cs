/*
 * Checks how the desktop program's command line is turned into DesktopOptions. Each test splits a
 * plain string into arguments and hands them to TryParse. Accepted lines are checked through the
 * resulting options, including what they hold when an option is absent, and rejected lines through
 * the error text. No window is opened and no state is shared between the tests.
 */
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// A repeated single-value option keeps its last value, so "--frames 5 --frames 7" reads as 7.
    /// An option left out reads as null.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("--frames 30", 30, null)]
    [InlineData("--screenshot out/shot.png", null, "out/shot.png")]
    [InlineData("--screenshot a.png --frames 1", 1, "a.png")]
    [InlineData("--frames 5 --frames 7", 7, null)]
    public void Valid_command_lines_are_read(string commandLine, int? frames, string? screenshot)
    {
        // The parser's error doubles as the assertion message, so an unexpected rejection shows
        // its reason in the test output.
        Assert.True(DesktopOptions.TryParse(Split(commandLine), out var options, out var error), error);

        // The expected object is a separate instance, so this relies on DesktopOptions comparing
        // by value.
        Assert.Equal(new DesktopOptions(frames, screenshot), options);
    }

    [Fact]
    public void Early_screenshots_name_their_frames_and_files()
    {
        Assert.True(DesktopOptions.TryParse(Split("--frames 90 --screenshot-at 30 a.png --screenshot-at 60 b.png"), out var options, out var error), error);

        Assert.Equal(90, options.Frames);
        // Unlike --frames, a repeated --screenshot-at adds an entry, and the entries keep their
        // command-line order.
        Assert.Equal(new[] { (30, "a.png"), (60, "b.png") }, options.EarlyScreenshots);
    }

    [Fact]
    public void Log_screenshots_name_their_texts_and_files_and_the_window_its_size()
    {
        Assert.True(DesktopOptions.TryParse(Split("--screenshot-on-log Loaded a.png --window-size 1920x1080 --screenshot-on-log seed b.png"), out var options, out var error), error);

        // The --window-size between the two log screenshots must neither end nor reorder the list.
        Assert.Equal(new[] { ("Loaded", "a.png"), ("seed", "b.png") }, options.LogScreenshots);
        Assert.Equal((1920, 1080), options.WindowSize);
        // An empty command line is valid, and a null size tells "not given" apart from a size that
        // was asked for.
        Assert.True(DesktopOptions.TryParse(Split(""), out options, out _));
        Assert.Null(options.WindowSize);
    }

    [Theory]
    [InlineData("", AntiAliasing.Auto)]
    [InlineData("--msaa auto", AntiAliasing.Auto)]
    [InlineData("--msaa on", AntiAliasing.On)]
    [InlineData("--frames 3 --msaa off", AntiAliasing.Off)]
    [InlineData("--msaa off --msaa on", AntiAliasing.On)]
    public void Anti_aliasing_is_chosen_from_the_renderer_unless_forced(string commandLine, AntiAliasing expected)
    {
        Assert.True(DesktopOptions.TryParse(Split(commandLine), out var options, out var error), error);

        Assert.Equal(expected, options.AntiAliasing);
    }

    /// <summary>
    /// The option is a bare switch: giving it twice is accepted and still means true, and it can
    /// stand between options that take values.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--bot-vs-bot", true)]
    [InlineData("--seed 4 --bot-vs-bot --frames 9", true)]
    [InlineData("--bot-vs-bot --bot-vs-bot", true)]
    public void Bots_play_both_sides_only_when_asked(string commandLine, bool expected)
    {
        Assert.True(DesktopOptions.TryParse(Split(commandLine), out var options, out var error), error);

        Assert.Equal(expected, options.BotVersusBot);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("--match-seconds 8", 8)]
    [InlineData("--match-seconds 8 --frames 9 --match-seconds 1", 1)]
    public void Matches_keep_their_length_unless_a_test_shortens_them(string commandLine, int? expected)
    {
        Assert.True(DesktopOptions.TryParse(Split(commandLine), out var options, out var error), error);

        Assert.Equal(expected, options.MatchSeconds);
    }

    /// <summary>
    /// Several cases pin down how arguments are consumed. "--seed --bot-vs-bot" takes the second
    /// word as the seed's value and rejects it, while "--bot-vs-bot on" leaves "on" to be read as
    /// an option of its own. 99999999999 is beyond the int maximum of 2147483647 and must give an
    /// error, not overflow. Values are case-sensitive, so "ON" is refused.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-at 30", "--screenshot-at needs a frame and a file name")]
    [InlineData("--screenshot-at 0 a.png", "at least 1, not '0'")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("30", "Unknown option '30'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames -3", "at least 1, not '-3'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--frames 10 --screenshot", "--screenshot needs a value")]
    [InlineData("--msaa", "--msaa needs a value")]
    [InlineData("--msaa yes", "--msaa needs auto, on or off, not 'yes'")]
    [InlineData("--msaa ON", "not 'ON'")]
    [InlineData("--screenshot-on-log Loaded", "--screenshot-on-log needs a text and a file name")]
    [InlineData("--window-size", "--window-size needs a width and a height")]
    [InlineData("--window-size 1920", "--window-size needs a width and a height")]
    [InlineData("--window-size 0x720", "--window-size needs a width and a height")]
    [InlineData("--window-size 1920x1080x2", "--window-size needs a width and a height")]
    [InlineData("--bot-vs-bot on", "Unknown option 'on'")]
    [InlineData("--seed --bot-vs-bot", "--seed needs a whole number, not '--bot-vs-bot'")]
    [InlineData("--match-seconds", "--match-seconds needs a value")]
    [InlineData("--match-seconds 0", "--match-seconds needs a whole number of at least 1, not '0'")]
    [InlineData("--match-seconds 2.5", "not '2.5'")]
    public void Wrong_command_lines_say_what_is_wrong(string commandLine, string expected)
    {
        Assert.False(DesktopOptions.TryParse(Split(commandLine), out _, out var error));

        // Only a fragment has to match, so a case can check the quoted bad value without repeating
        // the whole message.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Removing empty entries turns "" into no arguments at all; otherwise it would become one
    /// empty argument. There is no quoting, so a value in these cases cannot contain a space.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
