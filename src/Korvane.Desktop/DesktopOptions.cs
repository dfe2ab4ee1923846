using System.Globalization;

namespace Korvane.Desktop;

/// <summary>The executable's command line.</summary>
internal sealed record DesktopOptions(int? Frames, string? ScreenshotPath)
{
    public const string Usage = """
        Usage: Korvane.Desktop [--frames N] [--screenshot FILE]
          --frames N         quit after N frames (N at least 1)
          --screenshot FILE  save the last frame to FILE as PNG before quitting
        """;

    /// <summary>Reads the arguments, or gives the reason they are wrong in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new DesktopOptions(null, null);
        error = "";
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            if (option is not ("--frames" or "--screenshot"))
            {
                error = $"Unknown option '{option}'.";
                return false;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{option} needs a value.";
                return false;
            }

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
            else
            {
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = "--screenshot needs a file name.";
                    return false;
                }

                screenshot = value;
            }
        }

        options = new DesktopOptions(frames, screenshot);
        return true;
    }
}
