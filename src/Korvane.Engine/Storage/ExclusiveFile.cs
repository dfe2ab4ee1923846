namespace Korvane.Engine.Storage;

/// <summary>
/// Opens a file of ours in the data folder without trusting what is already there: a link planted
/// under the name must never make us write through it to its target.
/// </summary>
public static class ExclusiveFile
{
    /// <summary>
    /// Removes whatever entry is at <paramref name="path"/> (a link itself, never what it points to),
    /// then creates a new empty file there exclusively, so nothing created in between is reused.
    /// A real folder at the path is not ours to remove and fails with an <see cref="IOException"/>.
    /// <paramref name="share"/> says what others may do with the file while it is open.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            throw new IOException($"Cannot create the file '{path}': a folder of that name is in the way.");
        }

        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share);
    }
}
