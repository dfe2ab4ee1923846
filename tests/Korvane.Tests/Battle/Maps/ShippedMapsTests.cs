/*
 * Holds the shipped content to the rules the game's modes count on, covering maps, unit cards, the
 * default deck and the tutorial loadout. Map templates are inspected through their inert root,
 * without a scene.
 */
using Korvane.Battle.Deck;
using Korvane.Battle.Maps;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Meta.Tutorial;

namespace Korvane.Tests.Battle.Maps;

public sealed class ShippedMapsTests
{
    private readonly AssetDatabase content = TestAssets.Shipped();

    [Fact]
    public void Arena_maps_hold_two_to_four_ordered_trenches_and_an_active_wagon()
    {
        // Anything but map_tutorial counts as an arena, so a newly added map must meet these
        // limits too.
        var arenas = content.All<BattleMapConfig>().Where(map => map.Id != "map_tutorial").ToArray();

        // Assert.All passes on an empty array, so this keeps the checks below from succeeding on
        // nothing.
        Assert.True(arenas.Length >= 4);
        Assert.All(arenas, map =>
        {
            var root = map.RequireTemplate().Inert.GetComponent<BattleMapRoot>()!;
            Assert.InRange(root.TrenchesLeftToRight.Count, 2, 4);
            Assert.True(map.WagonEnabled);
            Assert.True(map.TrenchesEnabled);
        });
    }

    [Fact]
    public void The_tutorial_map_has_one_trench_and_a_disabled_wagon()
    {
        var map = content.Get<BattleMapConfig>("map_tutorial");

        Assert.Single(map.RequireTemplate().Inert.GetComponent<BattleMapRoot>()!.TrenchesLeftToRight);
        Assert.False(map.WagonEnabled);
    }

    [Fact]
    public void Every_unit_has_a_card_and_the_default_deck_and_tutorial_loadout_build()
    {
        var cards = content.All<UnitDeploymentCardConfig>().ToArray();
        // Matched by reference: a card must point at the loaded unit itself.
        Assert.All(content.All<UnitConfig>(), unit => Assert.Contains(cards, card => ReferenceEquals(card.Unit, unit)));

        var deck = content.Get<BattleDeckConfig>("deck_default");
        // Repeated cards count once; a null would count as a card, which the next check rules out.
        Assert.InRange(deck.Cards.Distinct().Count(), 3, 6);
        Assert.DoesNotContain(null, deck.Cards);

        var loadout = content.Get<FirstBattleTutorialConfig>("first_battle_tutorial").BuildPlayerLoadout();
        Assert.Equal(new[] { "rifleman", "sniper", "tank" }, loadout.Units.Select(entry => entry.Config.Id));
    }
}
