using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Tests.Meta.Cards;

namespace Korvane.Tests.Meta.Chests;

/// <summary>
/// The card services of <see cref="CardServices"/> with the lucky and daily chest services on top,
/// a clock fixed at <see cref="Today"/> and a seeded generator for the draws. Card and player events
/// go into one ordered list.
/// </summary>
internal sealed class ChestServices : IDisposable
{
    public const string SilverChest = """{"$type":"ChestRewardConfig","closedSprite":"closed","openedSprite":"opened"}""";

    public static readonly DateTime Today = new(2026, 12, 27, 9, 30, 0, DateTimeKind.Utc);

    public ChestServices(string storedText = "{}", string chest = SilverChest, int seed = 7)
    {
        Services = new CardServices(storedText);
        try
        {
            Daily = new DailyChestService(Clock);
            Daily.Initialize(Services.Fixture.Save);
            Chest = LoadChest(chest);
            Lucky = new GameObject("Chests").AddComponent<LuckyChestService>();
            Lucky.Config = Chest;
            Lucky.Initialize(Services.Cards, new SeededRandom(seed));
        }
        catch
        {
            Services.Dispose();
            throw;
        }

        Services.Player.Changed += () => Events.Add("Player.Changed");
        Services.Player.WinBattleChestProgressChanged += value => Events.Add($"WinBattleChestProgressChanged({value})");
        Services.Player.TrophyRoadRewardsChanged += () => Events.Add("TrophyRoadRewardsChanged");
    }

    public CardServices Services { get; }

    public FixedRealWorldClock Clock { get; } = new(Today);

    public DailyChestService Daily { get; }

    public LuckyChestService Lucky { get; }

    public ChestRewardConfig Chest { get; }

    public CardProgressionService Cards => Services.Cards;

    public PlayerProgressionService Player => Services.Player;

    public SaveFixture Fixture => Services.Fixture;

    /// <summary>The card service's events, then the player service's, in the order raised.</summary>
    public List<string> Events => Services.Events;

    public static ChestRewardConfig LoadChest(string json) =>
        AssetDatabase.LoadFromTexts(new[] { ("meta/chests/test_chest.json", json) }, GameContent.CreateRegistry()).Get<ChestRewardConfig>("test_chest");

    /// <summary>
    /// Puts <paramref name="ids"/> in place of the unlocked list, as a hand-edited document would
    /// leave it: the service always unlocks its starters, so fewer cards cannot be reached otherwise.
    /// </summary>
    public void SetUnlocked(params string[] ids)
    {
        var unlocked = Services.Data.unlockedCardIds;
        unlocked.Clear();
        unlocked.AddRange(ids);
    }

    public Dictionary<string, int> Pieces() => Cards.GetAllCards().ToDictionary(card => card.Id, card => card.Pieces, StringComparer.Ordinal);

    public void Dispose() => Services.Dispose();
}
