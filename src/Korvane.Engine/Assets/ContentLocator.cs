namespace Korvane.Engine.Assets;

/// <summary>Finds the game's content folder for the executable, the tests and the tools.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>A file beside a source tree's content folder that marks it as the game's.</summary>
    public const string Marker = "Korvane.sln";

    /// <summary>
    /// The content folder beside the executable when there is one (as shipped), else the first one
    /// found beside <see cref="Marker"/> walking up from the current folder and then from the executable's.
    /// </summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    internal static string FindContentRoot(string baseDirectory, string currentDirectory)
    {
        var beside = Path.Combine(baseDirectory, FolderName);
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }

        foreach (var start in new[] { currentDirectory, baseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, FolderName);
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(folder.FullName, Marker)))
                {
                    return candidate;
                }
            }
        }

        throw new DirectoryNotFoundException(
            $"Cannot find the '{FolderName}' folder: it is not beside the executable ('{baseDirectory}'), " +
            $"and no folder above '{currentDirectory}' or '{baseDirectory}' holds both '{FolderName}' and '{Marker}'.");
    }
}
