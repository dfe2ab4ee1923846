/*
 * Runs the save service on preference files in a temporary folder. Each test puts a document in
 * the store, starts the game on it inside a SceneFixture, and then opens a new store on the same
 * folder, so that the values compared have come from disk.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Testing;

namespace Korvane.Tests.Meta.Save;

public sealed class SaveFileRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance per test, so each test has a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_document_written_by_the_game_reads_back_to_the_same_values()
    {
        var written = SampleSaves.Rich();
        var expected = PlainJson.Serialize(written);
        var earlier = new FilePreferencesStore(folder);
        earlier.SetString(PlayerSaveData.PlayerDataKey, expected);
        using (new SceneFixture(KorvaneGame.Configure, earlier))
        {
            var save = StartSave();
            // The change proves that the second start reads what Save wrote and not the text
            // planted above: 56789 becomes 56790.
            save.Data.coins++;
            save.Save();
        }

        using var second = new SceneFixture(KorvaneGame.Configure, new FilePreferencesStore(folder));
        var reloaded = StartSave();

        written.coins++;
        Assert.Equal(PlainJson.Serialize(written), PlainJson.Serialize(reloaded.Data));
        Assert.Equal("Kapitän \"Ø\" 🎖", reloaded.Data.playerName);
        // Compared without a tolerance, so the float must survive its text form exactly.
        Assert.Equal(1012.7f, reloaded.Data.classicBotDifficulty.playerRating);
        Assert.Equal(0.1f, reloaded.Data.autoSpawnBotDifficulty.playerRating);
        Assert.Equal(4, reloaded.Data.classicBotDifficulty.currentTier);
        Assert.Equal(new[] { "rifleman", "sniper", "rifleman" }, reloaded.Data.selectedUnitCardIds);
        second.AssertNotLogged(LogLevel.Warning);
    }

    [Fact]
    public void An_unreadable_document_in_the_file_stays_in_the_backup_key()
    {
        const string Damaged = """{"schemaVersion":9,"coins":"many"}""";
        var damage = new FilePreferencesStore(folder);
        damage.SetString(PlayerSaveData.PlayerDataKey, Damaged);
        // The game below opens its own store on the folder, so the text must be on disk by then.
        damage.Flush();

        using (var game = new SceneFixture(KorvaneGame.Configure, new FilePreferencesStore(folder)))
        {
            StartSave();
            game.AssertLogged(LogLevel.Warning, "Player save is invalid and will be recreated. ");
        }

        var after = new FilePreferencesStore(folder);
        Assert.Equal(Damaged, after.GetString(PlayerSaveData.UnreadableDataKey));
        // "many" is not a number, which makes the whole document unreadable; the new one starts at
        // 0 coins.
        Assert.Equal(0, PlainJson.Deserialize<PlayerSaveData>(after.GetString(PlayerSaveData.PlayerDataKey))!.coins);
    }

    private static SaveLoadService StartSave()
    {
        var save = new GameObject("Save").AddComponent<SaveLoadService>();
        save.Initialize();
        return save;
    }
}
