using Korvane.Battle;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Classic;

/// <summary>Where the two sides' cards come from in a battle launched from the menu.</summary>
public sealed class BattleLoadoutTests
{
    [Fact]
    public void A_normal_battle_deals_the_saved_deck_to_the_player_and_a_deck_of_the_players_unlocked_cards_to_the_bot()
    {
        // Four units in the deck, and one more unlocked that only the bot may draw.
        using var returning = new BattleHarness("""
            {"completedTutorialIds":["battle.first"],"loadoutInitialized":true,"cardUnlocksInitialized":true,
             "unlockedCardIds":["rifleman","sniper","tank","machine_gunner","grenadier","artillery_barrage"],
             "selectedUnitCardIds":["sniper","tank","rifleman","machine_gunner"],"selectedSkillCardIds":["artillery_barrage"]}
            """);
        returning.StartMenu();
        var battle = returning.LoadRecordedBattle(context => BattleMapSceneSetup.AddTo(context));

        var playerHand = battle.Decks.GetHand(BattleSide.LeftPlayer).Select(card => card.Id).ToArray();
        var botHand = battle.Decks.GetHand(BattleSide.RightPlayer).Select(card => card.Id).ToArray();

        // Hand and next card together are the whole deck of four.
        var playerDeck = playerHand.Append(battle.Decks.GetNextCard(BattleSide.LeftPlayer)!.Id).Order();
        Assert.Equal(new[] { "machine_gunner", "rifleman", "sniper", "tank" }, playerDeck);
        Assert.Equal(3, botHand.Length);
        Assert.All(botHand, id => Assert.Contains(id, new[] { "rifleman", "sniper", "tank", "machine_gunner", "grenadier" }));
        Assert.NotNull(battle.RightPlayerSetup!.BotConfig);
    }
}
