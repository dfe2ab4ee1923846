/*
 * Checks where ContentLocator looks for the game's content folder, using real folders under a
 * temporary root. Tests lay out a tree with Folder, place the marker file where needed and pass
 * the executable and current folders to FindContentRoot.
 */
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

public sealed class ContentLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own root.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-locator-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Throws if the root does not exist, so a test must call Folder at least once.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Folder(params string[] parts)
    {
        var path = Path.Combine(new[] { root }.Concat(parts).ToArray());
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void Content_beside_the_executable_comes_first()
    {
        var executable = Folder("game");
        var shipped = Folder("game", "content");
        var tree = Folder("tree");
        Folder("tree", "content");
        // The marked tree is a valid find as well, so this proves precedence.
        File.WriteAllText(Path.Combine(tree, ContentLocator.Marker), string.Empty);

        Assert.Equal(shipped, ContentLocator.FindContentRoot(executable, tree));
    }

    [Fact]
    public void Otherwise_the_nearest_marked_content_folder_above_the_current_or_executable_folder()
    {
        var tree = Folder("tree");
        var content = Folder("tree", "content");
        File.WriteAllText(Path.Combine(tree, ContentLocator.Marker), string.Empty);

        // A content folder without the marker (say, a test's output) is not the game's.
        var stray = Folder("tree", "tests", "bin");
        Folder("tree", "tests", "content");
        var unrelated = Folder("elsewhere");

        // The climb from tree/tests/bin passes tests, which has content but no marker, and stops
        // at tree, which has both. The swapped call below shows that either argument can lead
        // there.
        Assert.Equal(content, ContentLocator.FindContentRoot(stray, unrelated));
        Assert.Equal(content, ContentLocator.FindContentRoot(unrelated, stray));
    }

    [Fact]
    public void Without_any_content_folder_the_failure_says_where_it_looked()
    {
        var executable = Folder("bin");
        var current = Folder("work");

        var error = Assert.Throws<DirectoryNotFoundException>(() => ContentLocator.FindContentRoot(executable, current));
        Assert.Contains(executable, error.Message);
        Assert.Contains(current, error.Message);
        Assert.Contains(ContentLocator.Marker, error.Message);
    }
}
