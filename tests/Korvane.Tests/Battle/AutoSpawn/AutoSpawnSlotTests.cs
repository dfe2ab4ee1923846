/*
 * Checks single production slots and the offers drawn from them, without a running battle. A slot
 * starts unrecruited; Recruit has to be applied before it produces or takes upgrades, and
 * AdvanceProduction then turns elapsed time into a count of finished squads plus a fraction left
 * over. DraftOfferGenerator reads the slots' state to decide which picks are valid. The tests
 * share one loaded content but build new slots, so no progress carries over from one test to
 * another.
 */
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Deck;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.AutoSpawn;

/// <summary>Production slots and the offers drawn from them, on the shipped cards and rules.</summary>
public sealed class AutoSpawnSlotTests
{
    /// <summary>
    /// Tests take the first few of these as the slots of a side, so the list must be at least as
    /// long as the largest slot count used below, which is six.
    /// </summary>
    private static readonly string[] Cards = { "card_rifleman", "card_sniper", "card_tank", "card_melee", "card_grenadier", "card_officer" };

    /// <summary>
    /// Loaded on first use and then shared by the tests of this class.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Shipped = new(TestAssets.Shipped);

    private static AutoSpawnModeConfig Rules => Shipped.Value.Get<AutoSpawnModeConfig>("auto_spawn_rules");

    [Fact]
    public void Production_is_fractional_and_a_long_step_produces_several_squads()
    {
        var slot = Slot("card_rifleman", level: 1);
        var interval = Rules.GetSpawnInterval(slot.Card);

        // Time before the recruit is not saved up: after these 100 s the slot still starts with
        // one squad and no progress.
        Assert.Equal(0, slot.AdvanceProduction(100f));
        slot.Apply(DraftOfferKind.Recruit);

        // The first squad is due at once, the next after a whole interval.
        Assert.Equal(1, slot.AdvanceProduction(interval * 0.25f));
        Assert.Equal(0.25f, slot.ProductionProgress, 4);
        Assert.Equal(interval * 0.75f, slot.RemainingSpawnTime, 3);
        Assert.Equal(0, slot.AdvanceProduction(interval * 0.5f));
        // Progress stood at 0.25 + 0.5 = 0.75. Adding 2.5 gives 3.25, which is three squads and
        // 0.25 left over.
        Assert.Equal(3, slot.AdvanceProduction(interval * 2.5f));
        Assert.Equal(0.25f, slot.ProductionProgress, 3);
    }

    [Fact]
    public void A_frequency_upgrade_shortens_the_interval_and_the_squad_under_way()
    {
        var slot = Slot("card_tank", level: 1);
        var interval = Rules.GetSpawnInterval(slot.Card);
        slot.Apply(DraftOfferKind.Recruit);
        slot.AdvanceProduction(interval * 0.5f);
        var before = slot.RemainingSpawnTime;

        slot.Apply(DraftOfferKind.SpawnFrequency);
        slot.Apply(DraftOfferKind.SpawnFrequency);

        // Bonuses add up and do not compound: two upgrades of 0.2 divide the interval by 1 + 2 ×
        // 0.2 = 1.4, not by 1.2 × 1.2 = 1.44.
        Assert.Equal(interval / 1.4f, slot.SpawnInterval, 4);
        // The finished fraction is kept, not the seconds: half a squad stays half, and the time
        // left falls from 0.5 to 0.5 / 1.4 ≈ 0.36 of the old interval.
        Assert.Equal(0.5f, slot.ProductionProgress, 4);
        Assert.True(slot.RemainingSpawnTime < before);
    }

    [Fact]
    public void Damage_and_health_upgrades_scale_the_card_stats_at_its_level_and_nothing_else()
    {
        var slot = Slot("card_sniper", level: 3);
        var card = slot.Card;
        // The card's own stats at level 3 are the base, so the factors below measure the upgrades
        // alone: 1.4 for two damage picks and 1.2 for one health pick.
        var level = card.BuildRuntimeStats(3);
        slot.Apply(DraftOfferKind.Recruit);

        slot.Apply(DraftOfferKind.Damage);
        slot.Apply(DraftOfferKind.Damage);
        slot.Apply(DraftOfferKind.Health);
        var stats = slot.BuildStats();

        Assert.Equal(level.Damage * 1.4f, stats.Damage, 3);
        Assert.Equal(level.MaxHealth * 1.2f, stats.MaxHealth, 3);
        Assert.Equal(
            (level.AttackRange, level.ShotsBeforeReload, level.AttackCooldown, level.MovementSpeed, level.TargetRefreshInterval),
            (stats.AttackRange, stats.ShotsBeforeReload, stats.AttackCooldown, stats.MovementSpeed, stats.TargetRefreshInterval));
    }

    [Theory]
    [InlineData(false, DraftOfferKind.Damage, "Only recruited units can be upgraded.")]
    [InlineData(false, DraftOfferKind.Health, "Only recruited units can be upgraded.")]
    [InlineData(false, DraftOfferKind.SpawnFrequency, "Only recruited units can be upgraded.")]
    [InlineData(true, DraftOfferKind.Recruit, "A unit card can occupy only one slot.")]
    public void A_pick_that_does_not_fit_the_slot_is_refused(bool recruited, DraftOfferKind kind, string message)
    {
        var slot = Slot("card_melee", level: 1);
        if (recruited)
        {
            slot.Apply(DraftOfferKind.Recruit);
        }

        var error = Assert.Throws<InvalidOperationException>(() => slot.Apply(kind));

        Assert.Equal(message, error.Message);
        // A refused pick must leave no trace, so the counters are checked after the exception too.
        Assert.Equal((0, 0, 0), (slot.DamageUpgrades, slot.HealthUpgrades, slot.FrequencyUpgrades));
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_production_step_must_be_finite_and_not_negative(float deltaTime)
    {
        var slot = Slot("card_melee", level: 1);

        Assert.Throws<ArgumentOutOfRangeException>("deltaTime", () => slot.AdvanceProduction(deltaTime));
        // The slot is not recruited, yet an undefined kind is reported as a bad argument and not
        // as an upgrade without a recruit.
        Assert.Throws<ArgumentOutOfRangeException>("kind", () => slot.Apply((DraftOfferKind)9));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(6, 5)]
    [InlineData(6, 6)]
    public void Offers_are_three_distinct_valid_picks_with_a_recruit_while_a_card_is_unrecruited(int slotCount, int recruited)
    {
        var recruitPlaces = new HashSet<int>();
        // One seed could pass by luck, so 200 are tried, each with new slots. The places where
        // recruits appear are collected over all of them.
        for (var seed = 0; seed < 200; seed++)
        {
            var slots = Cards.Take(slotCount).Select(card => Slot(card, level: 1)).ToArray();
            foreach (var slot in slots.Take(recruited))
            {
                slot.Apply(DraftOfferKind.Recruit);
            }

            var offers = DraftOfferGenerator.Generate(slots, new SeededRandom(seed));

            Assert.Equal(AutoSpawnModeConfig.OfferCount, offers.Distinct().Count());
            // The offer must fit its slot: a recruit points to an unrecruited slot, and an upgrade
            // to a recruited one.
            Assert.All(offers, offer => Assert.Equal(offer.Kind != DraftOfferKind.Recruit, slots[offer.SlotIndex].IsRecruited));
            Assert.Equal(recruited < slotCount, offers.Any(offer => offer.Kind == DraftOfferKind.Recruit));
            recruitPlaces.UnionWith(Enumerable.Range(0, offers.Length).Where(i => offers[i].Kind == DraftOfferKind.Recruit));
        }

        // The guaranteed recruit is shuffled into every place.
        Assert.Equal(recruited < slotCount ? 3 : 0, recruitPlaces.Count);
    }

    [Fact]
    public void A_side_too_small_for_three_distinct_offers_fails()
    {
        // Two unrecruited slots allow only two picks, one recruit each, because upgrades need a
        // recruited slot. The generator throws instead of repeating an offer or returning fewer.
        var slots = Cards.Take(2).Select(card => Slot(card, level: 1)).ToArray();

        var error = Assert.Throws<InvalidOperationException>(() => DraftOfferGenerator.Generate(slots, new SeededRandom(1)));

        Assert.Equal("Draft pool cannot produce three distinct valid offers.", error.Message);
    }

    private static AutoSpawnSlot Slot(string card, int level) =>
        new(new UnitCardLoadoutEntry(Shipped.Value.Get<UnitDeploymentCardConfig>(card), level), Rules);
}
