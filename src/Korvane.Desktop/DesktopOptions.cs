/*
 * Turns the command-line arguments into one record of run settings, or into a one-line reason for
 * refusing them. TryParse walks the arguments once from left to right, gathers the values in
 * locals and builds the filled record only after the last argument has passed. Main calls it
 * before anything else; on false it prints the reason and then Usage, and ends with the usage exit
 * code. Settings that were not given mostly stay null, which lets the start-up code tell "not
 * asked for" from a value and keep its own default.
 */
using System.Globalization;
using Korvane.Platform.Raylib;

namespace Korvane.Desktop;

/// <summary>The executable's command line.</summary>
internal sealed record DesktopOptions(int? Frames, string? ScreenshotPath)
{
    /// <summary>
    /// Plain text that the parser never reads, so a new or changed option has to be edited both
    /// here and in TryParse.
    /// </summary>
    public const string Usage = """
        Usage: Korvane.Desktop [--frames N] [--screenshot FILE] [--screenshot-at N FILE] [--screenshot-on-log TEXT FILE] [--window-size WxH] [--seed N] [--bot-vs-bot] [--msaa auto|on|off] [--match-seconds N]
          --frames N              quit after N frames (N at least 1)
          --screenshot FILE       save the last frame to FILE as PNG before quitting
          --screenshot-at N FILE  also save frame N to FILE as PNG and keep running (repeatable)
          --screenshot-on-log TEXT FILE
                                  also save the frame drawn after the first log line holding TEXT (repeatable)
          --window-size WxH       open the window W pixels wide and H high (the default is 1280x720)
          --seed N                play every battle from seed N (the "Battle seed N" of a log)
          --bot-vs-bot            bots play both sides of every battle, to watch; nothing is recorded
                                  (needs a save past the first battle, a lesson for a player)
          --msaa auto|on|off      4x anti-aliasing: auto (the default) uses it except on a software GL renderer
          --match-seconds N       for tests: every match lasts N seconds (N at least 1)
        """;

    /// <summary>Frames (counted from 1) saved on the way, each to its file; none when the option is not given.</summary>
    public IReadOnlyList<(int Frame, string Path)>? EarlyScreenshots { get; init; }

    /// <summary>Frames saved when a log line holding the text is first written, each to its file; none when the option is not given.</summary>
    public IReadOnlyList<(string Text, string Path)>? LogScreenshots { get; init; }

    /// <summary>The window's size in pixels; none keeps the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The seed every battle of this run starts from; none gives each battle a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Whether a bot plays the player's side of every classic battle too.</summary>
    public bool BotVersusBot { get; init; }

    /// <summary>Whether the window asks for MSAA; by default it decides from the GL renderer.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>For tests: the length of every match of this run; none keeps the content's.</summary>
    public int? MatchSeconds { get; init; }

    /// <summary>Reads the arguments, or gives the reason they are wrong in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Both out parameters are set before the first return, so every refusal below only has to
        // fill in the error, and a caller that gets false sees the defaults, never half-read
        // settings.
        options = new DesktopOptions(null, null);
        error = "";
        int? frames = null;
        string? screenshot = null;
        // The two lists stay null until their option first appears; Program hooks up the
        // screenshot handlers only when they are not null.
        List<(int Frame, string Path)>? early = null;
        List<(string Text, string Path)>? onLog = null;
        (int Width, int Height)? windowSize = null;
        int? seed = null;
        var botVersusBot = false;
        var antiAliasing = AntiAliasing.Auto;
        int? matchSeconds = null;
        // Each branch moves i onto the last value it used, and the loop's own step then reaches
        // the next option. An option given twice overwrites its earlier value, except the two that
        // add to lists.
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            if (option == "--screenshot-at")
            {
                // The file name sits at i + 2, so "--screenshot-at 5" alone (i = 0, two arguments)
                // is refused here, before either value is read.
                if (i + 2 >= args.Count)
                {
                    error = "--screenshot-at needs a frame and a file name.";
                    return false;
                }

                var frameText = args[++i];
                // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail, as does a
                // number too big for an int. "0" parses and is caught by the second test, because
                // frames count from 1.
                if (!int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                {
                    error = $"--screenshot-at needs a whole frame number of at least 1, not '{frameText}'.";
                    return false;
                }

                var path = args[++i];
                if (string.IsNullOrWhiteSpace(path))
                {
                    error = "--screenshot-at needs a file name.";
                    return false;
                }

                early ??= new List<(int Frame, string Path)>();
                // Entries are kept as given, duplicates included: naming frame 5 twice with two
                // files saves both.
                early.Add((frame, path));
                continue;
            }

            if (option == "--screenshot-on-log")
            {
                // The count test must come first, as it guards the two index reads after it. The
                // text may be blanks but not empty, since an empty text is contained in every log
                // line and would match the first one.
                if (i + 2 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || string.IsNullOrWhiteSpace(args[i + 2]))
                {
                    error = "--screenshot-on-log needs a text and a file name.";
                    return false;
                }

                onLog ??= new List<(string Text, string Path)>();
                onLog.Add((args[i + 1], args[i + 2]));
                i += 2;
                continue;
            }

            if (option == "--window-size")
            {
                // A missing value becomes an empty array and so fails the length test below with
                // the same message. The split is on a lower-case x: "1920x1080" gives two parts,
                // "1920X1080" one and "1x2x3" three, and only the first is accepted.
                var parts = i + 1 < args.Count ? args[i + 1].Split('x') : Array.Empty<string>();
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) || width < 1
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || height < 1)
                {
                    error = "--window-size needs a width and a height of at least 1, as in 1920x1080.";
                    return false;
                }

                windowSize = (width, height);
                i++;
                continue;
            }

            if (option == "--bot-vs-bot")
            {
                botVersusBot = true;
                continue;
            }

            // Only options that take exactly one value pass this point. A name added here also
            // needs its own branch below, or it falls into the final else and its value is taken
            // as the screenshot path.
            if (option is not ("--frames" or "--screenshot" or "--seed" or "--msaa" or "--match-seconds"))
            {
                error = $"Unknown option '{option}'.";
                return false;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{option} needs a value.";
                return false;
            }

            // The value is taken whatever it looks like, so "--screenshot --seed" names a file
            // "--seed".
            var value = args[++i];
            if (option == "--frames")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                {
                    error = $"--frames needs a whole number of at least 1, not '{value}'.";
                    return false;
                }

                frames = count;
            }
            else if (option == "--seed")
            {
                // Unlike the counts, a seed may carry a sign and has no lower bound: "-5" and "0"
                // are both valid, and only values outside the int range are refused.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                {
                    error = $"--seed needs a whole number, not '{value}'.";
                    return false;
                }

                seed = number;
            }
            else if (option == "--match-seconds")
            {
                // At least 1, because ShortMatch writes this number as the match's duration and
                // half of it as the final phase: 5 gives 5 and 2.5 seconds.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length < 1)
                {
                    error = $"--match-seconds needs a whole number of at least 1, not '{value}'.";
                    return false;
                }

                matchSeconds = length;
            }
            else if (option == "--msaa")
            {
                // The match is exact and case-sensitive, so "ON" is refused.
                switch (value)
                {
                    case "auto":
                        antiAliasing = AntiAliasing.Auto;
                        break;
                    case "on":
                        antiAliasing = AntiAliasing.On;
                        break;
                    case "off":
                        antiAliasing = AntiAliasing.Off;
                        break;
                    default:
                        error = $"--msaa needs auto, on or off, not '{value}'.";
                        return false;
                }
            }
            else
            {
                // Only --screenshot can get here, since the check above let no other name through.
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = "--screenshot needs a file name.";
                    return false;
                }

                screenshot = value;
            }
        }

        options = new DesktopOptions(frames, screenshot) { EarlyScreenshots = early, LogScreenshots = onLog, WindowSize = windowSize, Seed = seed, BotVersusBot = botVersusBot, AntiAliasing = antiAliasing, MatchSeconds = matchSeconds };
        return true;
    }
}
