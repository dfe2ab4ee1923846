/*
 * Checks what the save service makes of the stored entry when it starts: none at all, a readable
 * document of an older or the current schema, or something unreadable. Creating a SaveFixture also
 * starts the service, so loading, repair, migration and the first write are over before a test
 * goes on. The tests then compare the live document with the stored text or with the flushed
 * states of the store. The later tests cover GetOrCreateCard and the use of a service that was not
 * initialised.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Meta.Save;

namespace Korvane.Tests.Meta.Save;

public sealed class SaveLoadServiceTests
{
    /// <summary>
    /// Compared as a sequence, so adding, renaming or moving a field in the document fails until
    /// this list follows.
    /// </summary>
    private static readonly string[] DocumentKeys =
    {
        "schemaVersion", "playerName", "trophies", "coins", "wins", "losses", "winBattleChestProgress", "zumbraMatchCount",
        "battleExperimentId", "battleExperimentMode", "zumbraUnlockedUnitCardCount", "zumbraUnlockedSkillCardCount",
        "firstLoginUtcDay", "lastDailyChestClaimUtcDay", "classicBotDifficulty", "autoSpawnBotDifficulty",
        "cardUnlocksInitialized", "loadoutInitialized", "cards", "selectedUnitCardIds", "selectedSkillCardIds",
        "unlockedCardIds", "pendingCardUnlockPresentationIds", "claimedTrophyRoadRewardIds", "zumbraTrackedUnlockedCardIds",
        "completedTutorialIds",
    };

    /// <summary>
    /// The same rule of names and order for a nested bot difficulty record.
    /// </summary>
    private static readonly string[] DifficultyKeys =
    {
        "playerRating", "completedMatches", "wins", "losses", "draws", "currentTier", "lastArenaLevel", "winStreak", "lossStreak", "recentResults",
    };

    /// <summary>
    /// Each row holds a description, the stored text and the expected values as "path=JSON". With
    /// schema 4, wins 3 and losses 2 give a match count of 5, and tiers 1 and 4 become 2 and 6;
    /// under schema 9 a tier of 3 stays 3. A document without a version is not migrated like schema
    /// 5: the row with null completedTutorialIds ends with an empty list, without "battle.first".
    /// Removing repeats keeps the last one, so a, b, a becomes b, a.
    /// </summary>
    public static TheoryData<string, string, string[]> StoredDocuments => new()
    {
        {
            "schema 4: match count from wins and losses, first battle done, tiers remapped",
            """{"schemaVersion":4,"wins":3,"losses":2,"classicBotDifficulty":{"currentTier":1},"autoSpawnBotDifficulty":{"currentTier":4}}""",
            new[] { "schemaVersion=9", "zumbraMatchCount=5", "completedTutorialIds=[\"battle.first\"]", "classicBotDifficulty.currentTier=2", "autoSpawnBotDifficulty.currentTier=6" }
        },
        {
            "schema 8: tiers 1 to 4 move up, -1 and 0 stay",
            """{"schemaVersion":8,"zumbraMatchCount":7,"classicBotDifficulty":{"currentTier":3},"autoSpawnBotDifficulty":{"currentTier":0}}""",
            new[] { "classicBotDifficulty.currentTier=5", "autoSpawnBotDifficulty.currentTier=0", "zumbraMatchCount=7", "completedTutorialIds=[]" }
        },
        {
            "schema 9: tier kept, out-of-range tier clamped",
            """{"schemaVersion":9,"classicBotDifficulty":{"currentTier":3},"autoSpawnBotDifficulty":{"currentTier":11}}""",
            new[] { "classicBotDifficulty.currentTier=3", "autoSpawnBotDifficulty.currentTier=6" }
        },
        {
            "schema 5 completes the first battle, schema 6 does not",
            """{"schemaVersion":5,"completedTutorialIds":["meta.card.upgrade"]}""",
            new[] { "completedTutorialIds=[\"meta.card.upgrade\",\"battle.first\"]" }
        },
        {
            "schema 6 keeps the first battle due",
            """{"schemaVersion":6,"completedTutorialIds":["meta.card.upgrade"]}""",
            new[] { "completedTutorialIds=[\"meta.card.upgrade\"]" }
        },
        {
            "recent results outside 0..2 are dropped",
            """{"classicBotDifficulty":{"recentResults":[0,3,-1,2]}}""",
            new[] { "classicBotDifficulty.recentResults=[0,2]" }
        },
        {
            "repeated and blank ids: the last occurrence stays",
            """{"unlockedCardIds":["a","","b","a"],"completedTutorialIds":["battle.first"," ","battle.first"],"claimedTrophyRoadRewardIds":["x","y","x"]}""",
            new[] { "unlockedCardIds=[\"b\",\"a\"]", "completedTutorialIds=[\"battle.first\"]", "claimedTrophyRoadRewardIds=[\"y\",\"x\"]" }
        },
        {
            "deck lists and tracked ids are not deduplicated",
            """{"selectedUnitCardIds":["a","a"],"zumbraTrackedUnlockedCardIds":["b","b"]}""",
            new[] { "selectedUnitCardIds=[\"a\",\"a\"]", "zumbraTrackedUnlockedCardIds=[\"b\",\"b\"]" }
        },
        {
            "negative counters and a non-positive rating become 0",
            """{"trophies":-4,"coins":-1,"wins":-2,"losses":-3,"winBattleChestProgress":-1,"firstLoginUtcDay":-9,"classicBotDifficulty":{"playerRating":-3.5,"winStreak":-1,"recentResults":[]}}""",
            new[] { "trophies=0", "coins=0", "wins=0", "losses=0", "winBattleChestProgress=0", "firstLoginUtcDay=0", "classicBotDifficulty.playerRating=0", "classicBotDifficulty.winStreak=0" }
        },
        {
            "a blank name becomes Commander",
            """{"playerName":"   "}""",
            new[] { "playerName=\"Commander\"" }
        },
        {
            "nulls: missing records and lists come back, null elements and blank card ids go",
            """{"playerName":null,"classicBotDifficulty":null,"cards":[null,{"cardId":" "},{"cardId":"rifle","level":2}],"selectedSkillCardIds":[null,"gas"],"completedTutorialIds":null}""",
            new[] { "playerName=\"Commander\"", "classicBotDifficulty.currentTier=-1", "cards=[{\"cardId\":\"rifle\",\"level\":2,\"pieces\":0}]", "selectedSkillCardIds=[\"gas\"]", "completedTutorialIds=[]" }
        },
    };

    /// <summary>Stored entries that cannot become a document, with the backup each must leave.</summary>
    public static TheoryData<string, object, string, string> UnreadableEntries => new()
    {
        { "a lone surrogate inside a string", "{\"playerName\":\"A\uD800\"}", Escaped, "\"{\\\"playerName\\\":\\\"A\\ud800\\\"}\"" },
        { "a lone surrogate after the document", "{\"coins\":1}\uDC00", Escaped, "\"{\\\"coins\\\":1}\\udc00\"" },
        { "an escaped lone surrogate, kept as it is", "{\"playerName\":\"\\ud800\"}", PlayerSaveData.UnreadableDataKey, "{\"playerName\":\"\\ud800\"}" },
        { "pairs stay, control characters and quotes are escaped", "\uD83D\uDE00\"\\\n\t\uDFFF", Escaped, "\"\uD83D\uDE00\\\"\\\\\\u000a\\u0009\\udfff\"" },
        { "a whole number", 12345f, PlayerSaveData.UnreadableDataKey, "12345" },
        { "a fraction", -0.1f, PlayerSaveData.UnreadableDataKey, "-0.1" },
        { "a large number", 3.4e38f, PlayerSaveData.UnreadableDataKey, "3.4E+38" },
    };

    private static string Escaped => PlayerSaveData.UnreadableDataKey + UnreadableSaveBackups.EscapedSuffix;

    [Fact]
    public void A_first_start_writes_a_new_document_with_the_defaults()
    {
        using var fixture = new SaveFixture();

        var data = fixture.Data;
        Assert.Equal(9, data.schemaVersion);
        Assert.Equal("Player8593", data.playerName);
        Assert.Equal(0, data.trophies + data.coins + data.wins + data.losses + data.winBattleChestProgress + data.zumbraMatchCount);
        Assert.Null(data.battleExperimentId);
        Assert.Equal(-1, data.classicBotDifficulty.currentTier);
        Assert.Equal(-1, data.autoSpawnBotDifficulty.currentTier);
        Assert.Empty(data.completedTutorialIds);
        Assert.Empty(data.cards);
        // The new document is written during the start itself, and just once.
        Assert.Equal(1, fixture.Store.FlushCount);

        var text = fixture.StoredText;
        Assert.DoesNotContain('\n', text);
        using var stored = JsonDocument.Parse(text);
        Assert.Equal(DocumentKeys, stored.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(DifficultyKeys, stored.RootElement.GetProperty("classicBotDifficulty").EnumerateObject().Select(p => p.Name));
        Assert.Equal(fixture.Snapshot(), text);
    }

    [Theory]
    [MemberData(nameof(StoredDocuments))]
    public void A_stored_document_is_repaired_migrated_and_written_back(string description, string storedText, string[] expected)
    {
        using var fixture = new SaveFixture(storedText);

        var written = JsonNode.Parse(fixture.StoredText)!;
        foreach (var pair in expected)
        {
            // Splits at the first equals sign, so "coins=0" gives the path "coins" and the value
            // "0", and a value may contain further equals signs.
            var (path, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // Follows the dotted path one key at a time. A missing step yields null instead of
            // throwing, and is then compared as the text "null".
            var node = path.Split('.').Aggregate<string, JsonNode?>(written, (current, key) => current?[key]);
            // Compares JSON text, so an expected string needs its quotes, as in "Commander".
            Assert.True(value == (node?.ToJsonString() ?? "null"), $"{description}: {path} is {node?.ToJsonString() ?? "null"}, expected {value}");
        }

        Assert.Equal(9, fixture.Data.schemaVersion);
        // Repair and migration are silent; the warning is kept for documents that cannot be read.
        fixture.Scene.AssertNotLogged(LogLevel.Warning);
    }

    [Fact]
    public void An_unreadable_document_is_kept_aside_and_replaced_by_a_new_one()
    {
        // Cut off before the closing brace. The coins that can still be made out are not rescued,
        // so the new document has 0.
        const string Damaged = """{"schemaVersion":9,"coins":12""";
        using var fixture = new SaveFixture(Damaged);

        var warning = fixture.Scene.AssertLogged(LogLevel.Warning, "Player save is invalid and will be recreated. ");
        // Only the presence of a reason is checked, since its wording comes from the parser.
        Assert.True(warning.Message.Length > "Player save is invalid and will be recreated. ".Length, "The warning carries the parser's reason.");
        Assert.Equal(Damaged, fixture.Store.GetString(PlayerSaveData.UnreadableDataKey));
        Assert.Equal(0, fixture.Data.coins);
        Assert.Equal(fixture.Snapshot(), fixture.StoredText);
        // One flush carries both the backup and the new document, so the damaged text is not
        // replaced on its own first.
        Assert.Equal(1, fixture.Store.FlushCount);
    }

    // Lone surrogates would not survive the runner's serialisation of each row.
    [Theory]
    [MemberData(nameof(UnreadableEntries), DisableDiscoveryEnumeration = true)]
    public void An_unreadable_entry_of_any_kind_is_kept_aside_whole_and_the_game_starts_anew(string description, object planted, string backupKey, string backup)
    {
        // Plant takes any object, which lets the rows store a float where the service expects
        // text.
        using var fixture = new SaveFixture(store => store.Plant(PlayerSaveData.PlayerDataKey, planted));

        fixture.Scene.AssertLogged(LogLevel.Warning, "Player save is invalid and will be recreated. ");
        // The last flushed state shows what was really written out, not just what was set in the
        // store.
        var written = fixture.Store.Flushed[^1];
        Assert.True(written.TryGetValue(backupKey, out var kept), $"{description}: no backup under {backupKey}; keys: {string.Join(", ", written.Keys)}");
        Assert.Equal(backup, kept);
        // The new document and one backup: the text is not kept under both the plain and the
        // escaped key.
        Assert.Equal(2, written.Count);
        Assert.Equal(PlayerSaveData.DefaultPlayerName, fixture.Data.playerName);
        Assert.Equal(fixture.Snapshot(), written[PlayerSaveData.PlayerDataKey]);
    }

    [Fact]
    public void Every_unreadable_document_is_kept_under_a_key_of_its_own()
    {
        // The fixture itself is the first start; the loop adds three more on the same store.
        using var fixture = new SaveFixture("first damage");
        foreach (var damaged in new[] { "second damage", "third \uD800 damage", "fourth damage" })
        {
            fixture.Store.Plant(PlayerSaveData.PlayerDataKey, damaged);
            // A new component stands for the next launch and finds the backups left by the earlier
            // ones.
            new GameObject("Next start").AddComponent<SaveLoadService>().Initialize();
        }

        var written = fixture.Store.Flushed[^1];
        Assert.Equal("first damage", written[PlayerSaveData.UnreadableDataKey]);
        Assert.Equal("second damage", written[UnreadableSaveBackups.KeyOf(2)]);
        // A backup with the suffix still uses up its number, so the one after it gets 4 and not 3.
        Assert.Equal("\"third \\ud800 damage\"", written[UnreadableSaveBackups.KeyOf(3) + UnreadableSaveBackups.EscapedSuffix]);
        Assert.Equal("fourth damage", written[UnreadableSaveBackups.KeyOf(4)]);
        // Four backups and the current document.
        Assert.Equal(5, written.Count);
    }

    [Fact]
    public void A_readable_document_leaves_no_backup()
    {
        using var fixture = new SaveFixture("""{"coins":12}""");

        Assert.False(fixture.Store.HasKey(PlayerSaveData.UnreadableDataKey));
        Assert.Equal(12, fixture.Data.coins);
    }

    /// <summary>
    /// Row one raises level 0 to 1 and pieces -4 to 0, although 5 and 5 are offered. Row two keeps
    /// the valid 3 and 7 and not the offered 1 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, -4, 5, 5, 1, 0)]
    [InlineData(3, 7, 1, 1, 3, 7)]
    public void GetOrCreateCard_repairs_an_existing_entry_and_ignores_the_initial_values(int level, int pieces, int initialLevel, int initialPieces, int expectedLevel, int expectedPieces)
    {
        using var fixture = new SaveFixture($$"""{"cards":[{"cardId":"rifle","level":{{level}},"pieces":{{pieces}}}]}""");
        // Taken before the call, to show that the entry is repaired in place and not replaced by
        // another object.
        var existing = fixture.Data.cards[0];

        var card = fixture.Save.GetOrCreateCard("rifle", initialLevel, initialPieces);

        Assert.Same(existing, card);
        Assert.Single(fixture.Data.cards);
        Assert.Equal((expectedLevel, expectedPieces), (card.level, card.pieces));
    }

    /// <summary>
    /// A new entry takes the initial values, raised to at least level 1 and 0 pieces: 0 and -1
    /// become 1 and 0, while 4 and 9 stay.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1, 0)]
    [InlineData(4, 9, 4, 9)]
    public void GetOrCreateCard_appends_a_new_entry_without_saving(int initialLevel, int initialPieces, int expectedLevel, int expectedPieces)
    {
        // The stored id differs only in case, so "rifle" must not match it and a second entry is
        // added.
        using var fixture = new SaveFixture("""{"cards":[{"cardId":"Rifle"}]}""");
        var flushes = fixture.Store.FlushCount;

        var card = fixture.Save.GetOrCreateCard("rifle", initialLevel, initialPieces);

        Assert.Equal(2, fixture.Data.cards.Count);
        Assert.Same(card, fixture.Data.cards[1]);
        Assert.Equal(("rifle", expectedLevel, expectedPieces), (card.cardId, card.level, card.pieces));
        // The new card exists only in memory until the caller saves.
        Assert.Equal(flushes, fixture.Store.FlushCount);
    }

    /// <summary>
    /// An id of spaces is refused just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void GetOrCreateCard_requires_a_card_id(string cardId)
    {
        using var fixture = new SaveFixture();

        var error = Assert.Throws<ArgumentException>(() => fixture.Save.GetOrCreateCard(cardId, 1, 0));

        Assert.Equal("cardId", error.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Card id is required.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_document_is_unavailable_before_initialisation()
    {
        using var fixture = new SaveFixture();
        // The fixture supplies the scene, but its own service is already initialised, so the test
        // needs a second one.
        var fresh = new GameObject("Fresh").AddComponent<SaveLoadService>();

        Assert.Equal("SaveLoadService must be initialized before use.", Assert.Throws<InvalidOperationException>(() => fresh.Data).Message);
        // Saving too early fails with a message of its own, different from the one for reading
        // Data.
        Assert.Equal("SaveLoadService has no player data to save.", Assert.Throws<InvalidOperationException>(fresh.Save).Message);
    }
}
