/*
 * Flushes a folder path made unique by a fresh Guid, so it doesn't exist, and expects an
 * IOException whose message quotes that path; Windows skips the check.
 */
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class FolderSyncTests
{
    [SkippableFact]
    public void A_folder_that_is_gone_fails_naming_it_where_folders_are_synced()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no folder sync; the step is skipped there.");
        var gone = Path.Combine(Path.GetTempPath(), "korvane-gone-" + Guid.NewGuid().ToString("N"));

        var error = Assert.Throws<IOException>(() => FolderSync.Flush(gone));

        Assert.Contains($"'{gone}'", error.Message);
    }
}
