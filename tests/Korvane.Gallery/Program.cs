using Korvane.Engine.Assets;

namespace Korvane.Gallery;

/// <summary>
/// Renders the gallery pictures through the real Raylib backend: <c>rigs.png</c> (every rig in
/// every pose and side colour) and <c>widgets.png</c> (a panel of the UI widgets). Test code, not
/// part of the game.
/// </summary>
internal static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0]))
        {
            Console.Error.WriteLine("Usage: Korvane.Gallery <output folder>");
            return UsageExitCode;
        }

        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var content = ContentLocator.FindContentRoot();

        // One window per picture, each sized to it; the first is closed before the second opens.
        RigSheet.Render(content, Path.Combine(folder, RigSheetLayout.FileName));
        WidgetPanel.Render(content, Path.Combine(folder, WidgetPanel.FileName));
        Console.WriteLine($"Wrote {RigSheetLayout.FileName} and {WidgetPanel.FileName} to '{folder}'.");
        return 0;
    }
}
