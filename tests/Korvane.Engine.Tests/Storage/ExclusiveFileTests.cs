/*
 * Checks that ExclusiveFile.CreateNew puts a fresh regular file at a path whatever file or link
 * was there, and refuses when a real folder is. Each test works in its own temporary folder, where
 * FilePath is the path under test and Victim is what a planted link points to.
 */
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class ExclusiveFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-exclusive-").FullName;

    private string FilePath => Path.Combine(folder, "korvane.log");

    private string Victim => Path.Combine(folder, "victim");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Planted => new() { "nothing", "an old file", "a link to a file", "a link to nothing", "a link to a folder" };

    [Theory]
    [MemberData(nameof(Planted))]
    public void Whatever_was_at_the_path_is_replaced_by_a_new_file_and_a_link_target_stays_untouched(string planted)
    {
        // "nothing" has no case, so that row covers a path with nothing at it.
        switch (planted)
        {
            case "an old file":
                File.WriteAllText(FilePath, "old text that must not show through");
                break;
            case "a link to a file":
                File.WriteAllText(Victim, "precious");
                File.CreateSymbolicLink(FilePath, Victim);
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(FilePath, Victim);
                break;
            case "a link to a folder":
                Directory.CreateDirectory(Victim);
                Directory.CreateSymbolicLink(FilePath, Victim);
                break;
        }

        using (var stream = ExclusiveFile.CreateNew(FilePath))
        {
            stream.Write("new"u8);
        }

        // LinkTarget is null only when the path is not a link, so this proves the link was
        // replaced and not followed.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("new", File.ReadAllText(FilePath));
        switch (planted)
        {
            case "a link to a file":
                Assert.Equal("precious", File.ReadAllText(Victim));
                break;
            case "a link to nothing":
                // Opening through the dangling link would have created its target.
                Assert.False(File.Exists(Victim));
                break;
            case "a link to a folder":
                Assert.Empty(Directory.EnumerateFileSystemEntries(Victim));
                break;
        }
    }

    [Fact]
    public void A_real_folder_in_the_way_is_left_alone_and_named_in_the_failure()
    {
        // The inner folder makes the obstacle non-empty, and its survival shows that nothing was
        // deleted before the failure.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        var error = Assert.Throws<IOException>(() => ExclusiveFile.CreateNew(FilePath));

        Assert.Contains($"'{FilePath}'", error.Message);
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
    }
}
