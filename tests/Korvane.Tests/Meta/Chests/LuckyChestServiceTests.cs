/*
 * Checks that opening a chest grants pieces and uses up its claim as one step. ChestServices
 * supplies the wired services, and Claim builds a claim for one of the three chest sources.
 * TryOpen draws the cards, adds their pieces and records the claim in a single save, and the tests
 * compare snapshots of the data, the stored text and the event list before and after. A missing
 * claim gives false, while too few cards or a failed save throws; in none of these cases may
 * anything change.
 */
using Korvane.Engine.Core;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;

namespace Korvane.Tests.Meta.Chests;

public sealed class LuckyChestServiceTests
{
    /// <summary>Ready for every claim: yesterday's first start, a full win-battle chest and trophies past the road's first chest.</summary>
    private const string Claimable = """{"trophies": 100, "winBattleChestProgress": 3, "firstLoginUtcDay": 1}""";

    private const string TrophyRoadRewardId = "arena:1:50";

    /// <summary>
    /// The second chest has its bounds reversed, 8 as minimum and 3 as maximum, and must still give
    /// 3 to 8 pieces. The first names no bounds and relies on the defaults.
    /// </summary>
    public static TheoryData<string> ThreeToEightChests => new()
    {
        ChestServices.SilverChest,
        """{"$type":"ChestRewardConfig","closedSprite":"closed","openedSprite":"opened","minimumPiecesPerCard":8,"maximumPiecesPerCard":3}""",
    };

    /// <summary>
    /// Only distinct ids found in the catalog count: an unknown id or a repeated one leaves two
    /// usable cards where three are needed.
    /// </summary>
    public static TheoryData<string[]?, int> TooFewCards => new()
    {
        { new[] { "u1", "u2" }, 3 },
        { new[] { "u1", "u2", "retired_card" }, 3 },
        { new[] { "u1", "u2", "u1" }, 3 },
        // The four starters as the service leaves them, against a chest of five.
        { null, 5 },
    };

    public static TheoryData<string> ClaimKinds => new() { "daily", "win battle", "trophy road" };

    public static TheoryData<string, string> ClaimKindsAndFailures
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Three claim kinds with two failures each give six cases.
            foreach (var kind in new[] { "daily", "win battle", "trophy road" })
            {
                data.Add(kind, "write");
                data.Add(kind, "flush");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ThreeToEightChests))]
    public void Three_unlocked_cards_give_those_three_with_three_to_eight_pieces_each(string chest)
    {
        using var chests = new ChestServices(chest: chest);
        chests.SetUnlocked("u1", "u2", "u3");
        var piecesSeen = new HashSet<int>();
        var ordersSeen = new HashSet<string>();

        // Three cards have 3! = 6 orders and each opening draws three piece counts, so 200
        // openings give 600 counts over six values. The fixed seed makes the run repeatable.
        for (var opening = 0; opening < 200; opening++)
        {
            // Pieces add up over the openings, so the comparison needs a fresh reading each time.
            var before = chests.Pieces();
            chests.Events.Clear();

            var rewards = chests.Lucky.Open();

            Assert.Equal(new[] { "u1", "u2", "u3" }, rewards.Select(reward => reward.Card.Id).Order(StringComparer.Ordinal));
            foreach (var reward in rewards)
            {
                Assert.InRange(reward.Pieces, 3, 8);
                // The returned card already carries the total after the grant, not the one before.
                Assert.Equal(before[reward.Card.Id] + reward.Pieces, reward.Card.Pieces);
                Assert.Equal(reward.Card.Pieces, chests.Cards.GetCard(reward.Card.Id).Pieces);
                piecesSeen.Add(reward.Pieces);
            }

            ordersSeen.Add(string.Join(",", rewards.Select(reward => reward.Card.Id)));
            // One event for the whole opening, not one for each of the three cards.
            Assert.Equal(new[] { "Changed" }, chests.Events);
            Assert.Equal(chests.Fixture.Snapshot(), chests.Fixture.StoredText);
        }

        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, piecesSeen.Order());
        Assert.Equal(6, ordersSeen.Count);
    }

    [Fact]
    public void The_draws_come_from_the_service_generator_and_leave_the_global_one_alone()
    {
        static string Openings(int seed)
        {
            using var chests = new ChestServices(seed: seed);
            // Seeding, drawing once and seeding again records what the next global draw must be.
            // If an opening took even one number from GameRandom, the draw after the openings
            // would differ.
            GameRandom.Seed(11);
            var globalDraw = GameRandom.Range(0, int.MaxValue);
            GameRandom.Seed(11);

            var openings = string.Join(" | ", Enumerable.Range(0, 20).Select(_ => string.Join(",", chests.Lucky.Open().Select(reward => reward.Card.Id + ":" + reward.Pieces))));

            Assert.Equal(globalDraw, GameRandom.Range(0, int.MaxValue));
            return openings;
        }

        var first = Openings(5);

        Assert.Equal(first, Openings(5));
        Assert.NotEqual(first, Openings(6));
    }

    [Theory]
    [MemberData(nameof(TooFewCards))]
    public void Too_few_unlocked_catalog_cards_fail_the_opening_and_grant_nothing(string[]? unlocked, int distinctCards)
    {
        using var chests = new ChestServices(
            Claimable,
            $$"""{"$type":"ChestRewardConfig","closedSprite":"closed","openedSprite":"opened","distinctCardRewards":{{distinctCards}}}""");
        if (unlocked is not null)
        {
            chests.SetUnlocked(unlocked);
        }

        var before = chests.Fixture.Snapshot();
        // SetUnlocked edits the live data without saving, so the stored text can differ from the
        // snapshot and is compared separately.
        var stored = chests.Fixture.StoredText;
        var expected = $"Chest requires at least {distinctCards} unlocked card types.";

        Assert.False(chests.Lucky.CanOpen(chests.Chest));
        Assert.Equal(expected, Assert.Throws<InvalidOperationException>(() => chests.Lucky.Open()).Message);
        // The claim itself is ready, so this shows that a lack of cards throws and does not come
        // back as false, the answer for a spent claim.
        Assert.Equal(expected, Assert.Throws<InvalidOperationException>(() => chests.Lucky.TryOpen(chests.Chest, ChestClaim.WinBattle(chests.Player), out _)).Message);

        Assert.Equal(before, chests.Fixture.Snapshot());
        Assert.Equal(stored, chests.Fixture.StoredText);
        Assert.True(chests.Player.WinBattleChestReady);
        Assert.Empty(chests.Events);
    }

    [Theory]
    [MemberData(nameof(ClaimKinds))]
    public void A_claimed_chest_opens_once_and_a_second_tap_grants_nothing(string kind)
    {
        using var chests = new ChestServices(Claimable);
        var claim = Claim(chests, kind);
        var before = chests.Pieces();

        Assert.True(chests.Lucky.TryOpen(chests.Chest, claim, out var rewards));

        Assert.Equal(3, rewards.Count);
        Assert.All(rewards, reward => Assert.Equal(before[reward.Card.Id] + reward.Pieces, chests.Pieces()[reward.Card.Id]));
        Assert.False(claim.IsAvailable);
        // A newly built claim is refused as well: the record is kept in the progress data, not in
        // the claim object.
        Assert.False(Claim(chests, kind).IsAvailable);
        Assert.Equal(chests.Fixture.Snapshot(), chests.Fixture.StoredText);
        var opened = chests.Fixture.Snapshot();
        chests.Events.Clear();

        // The second tap is an expected case, so it returns false with an empty list and raises no
        // event.
        Assert.False(chests.Lucky.TryOpen(chests.Chest, claim, out var again));

        Assert.Empty(again);
        Assert.Equal(opened, chests.Fixture.Snapshot());
        Assert.Equal(opened, chests.Fixture.StoredText);
        Assert.Empty(chests.Events);
    }

    [Theory]
    [MemberData(nameof(ClaimKindsAndFailures))]
    public void A_failed_save_keeps_neither_the_pieces_nor_the_claim(string kind, string failure)
    {
        using var chests = new ChestServices(Claimable);
        // The failure is switched on only after the services are set up and the snapshot is taken,
        // so it hits the save made by TryOpen.
        var claim = Claim(chests, kind);
        var before = chests.Fixture.Snapshot();
        var store = chests.Fixture.Store;
        var flushes = store.FlushCount;
        if (failure == "flush")
        {
            store.FlushesLeft = 0;
        }
        else
        {
            store.FailWrites = true;
        }

        Assert.Throws<IOException>(() => chests.Lucky.TryOpen(chests.Chest, claim, out _));

        // Pieces and claim were changed in memory before the save failed, so an equal snapshot
        // means both were rolled back.
        Assert.Equal(before, chests.Fixture.Snapshot());
        // The stored text is compared only when the write fails; for a failed flush the test
        // requires just the live data, the flush count, the claim and the events to be as before.
        if (failure == "write")
        {
            Assert.Equal(before, chests.Fixture.StoredText);
        }

        Assert.Equal(flushes, store.FlushCount);
        Assert.True(claim.IsAvailable);
        Assert.Empty(chests.Events);

        // The disk is back: the same chest opens, once.
        store.FailWrites = false;
        // Null lifts the limit on flushes, whereas 0 lets none through.
        store.FlushesLeft = null;
        Assert.True(chests.Lucky.TryOpen(chests.Chest, claim, out _));
        Assert.False(claim.IsAvailable);
    }

    [Theory]
    [MemberData(nameof(ClaimKinds))]
    public void The_pieces_and_the_claim_go_to_disk_in_one_write(string kind)
    {
        using var chests = new ChestServices(Claimable);
        var claim = Claim(chests, kind);
        var store = chests.Fixture.Store;
        var flushes = store.FlushCount;

        // A disk that takes one more write: pieces written without their claim would open the chest again.
        store.FlushesLeft = 1;
        Assert.True(chests.Lucky.TryOpen(chests.Chest, claim, out var rewards));

        // Exactly one flush. With separate saves for pieces and claim, the second would exceed the
        // limit of one and TryOpen would throw.
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(chests.Fixture.Snapshot(), chests.Fixture.StoredText);
        Assert.False(claim.IsAvailable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pieces_whose_claim_refuses_or_fails_are_put_back_unwritten(bool claimThrows)
    {
        using var chests = new ChestServices(Claimable);
        var before = chests.Fixture.Snapshot();
        var stored = chests.Fixture.StoredText;
        var rewards = new Dictionary<string, int> { ["u1"] = 4, ["s1"] = 6 };
        // Stands for the claim that AddPieces runs alongside its own change. Returning false makes
        // AddPieces return false, and an exception passes through to the caller; in both cases the
        // pieces already added are taken back, with nothing stored and no event raised.
        bool RecordAlongside() => claimThrows ? throw new IOException("disk full") : false;

        if (claimThrows)
        {
            Assert.Throws<IOException>(() => chests.Cards.AddPieces(rewards, RecordAlongside));
        }
        else
        {
            Assert.False(chests.Cards.AddPieces(rewards, RecordAlongside));
        }

        Assert.Equal(before, chests.Fixture.Snapshot());
        Assert.Equal(stored, chests.Fixture.StoredText);
        Assert.Empty(chests.Events);
    }

    /// <summary>
    /// Each call builds a new claim over the same services, so a test can ask again after an
    /// opening. An unknown kind throws, which keeps a misspelt data row from passing unnoticed.
    /// </summary>
    private static ChestClaim Claim(ChestServices chests, string kind) => kind switch
    {
        "daily" => ChestClaim.Daily(chests.Daily),
        "win battle" => ChestClaim.WinBattle(chests.Player),
        "trophy road" => ChestClaim.TrophyRoad(chests.Player, TrophyRoadRewardId, 50, new TrophyRoadReward(TrophyRoadRewardType.SilverChest, 1, chests.Chest)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
