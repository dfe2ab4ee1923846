using System.Runtime.CompilerServices;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;

namespace Korvane.Benchmarks;

/// <summary>What the battle benchmarks start the game with.</summary>
internal static class BenchmarkGame
{
    /// <summary>
    /// The game finds its content from the working folder; BenchmarkDotNet runs a copy of the
    /// benchmarks elsewhere, so they move back to the repository first.
    /// </summary>
    public static void UseRepositoryFolder() => Directory.SetCurrentDirectory(RepositoryRoot());

    /// <summary>A saved player past the first battle, so the menu launches a normal battle.</summary>
    public static InMemoryPreferencesStore ReturningPlayer()
    {
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, """{"completedTutorialIds":["battle.first"],"trophies":100,"coins":500}""");
        return store;
    }

    private static string RepositoryRoot([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", ".."));
}
