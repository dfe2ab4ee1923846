/*
 * Checks the shipped card catalog against the database it was loaded with. The first test compares
 * the catalog's lists with the loaded cards, the second accounts for where each card is obtained,
 * and the third resolves the cards to presentations and looks up their sprites. All three read the
 * shared GameContent.Current and change nothing in it.
 */
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards.Presentation;

/// <summary>The shipped catalog as the game loads it: every card in it once, each card in one place, and every card presentable.</summary>
public sealed class ShippedCardCatalogTests
{
    private readonly AssetDatabase database = GameContent.Current.Database;

    private CardCatalogConfig Catalog => database.Get<CardCatalogConfig>("card_catalog");

    [Fact]
    public void The_catalog_lists_every_shipped_unit_card_once_and_the_skill_cards()
    {
        var units = Catalog.UnitCards;
        var skills = Catalog.SkillCards;

        // Single fails on no match as well as on two, and ReferenceEquals demands the very
        // instance the database holds, not an equal copy. With the equal counts checked next, the
        // unit list is exactly the loaded cards, with no room for a null or foreign entry.
        Assert.All(database.All<UnitDeploymentCardConfig>(), card => Assert.Single(units, listed => ReferenceEquals(listed, card)));
        Assert.Equal(database.All<UnitDeploymentCardConfig>().Count, units.Count);
        Assert.NotEmpty(skills);
        Assert.All(database.All<ArtillerySkillConfig>(), skill => Assert.Single(skills, listed => ReferenceEquals(listed, skill)));
    }

    [Fact]
    public void Every_card_is_a_starter_or_unlocks_at_one_milestone_none_of_them_open_at_the_start()
    {
        var catalog = Catalog;
        // Gathers each id from the places a card can come from: both default loadouts and the
        // milestones. The null-conditional access lets an empty slot enter the list as null, so it
        // shows up as a difference below instead of ending the test with a NullReferenceException.
        var places = catalog.DefaultUnitLoadout.Select(card => card?.Id)
            .Concat(catalog.DefaultSkillLoadout.Select(card => card?.Id))
            .Concat(catalog.UnlockMilestones.SelectMany(milestone => milestone!.UnitCards.Select(card => card?.Id).Concat(milestone.SkillCards.Select(card => card?.Id))))
            .ToList();
        var ids = catalog.UnitCards.Select(card => card!.Id).Concat(catalog.SkillCards.Select(card => card!.Id)).ToList();

        // Sorting both sides compares them as multisets: a card in two places adds an extra id,
        // and a card in none leaves one out. Either breaks the equality.
        Assert.Equal(ids.Order(StringComparer.Ordinal), places.Order(StringComparer.Ordinal));
        Assert.Equal(["rifleman", "sniper", "tank"], catalog.DefaultUnitLoadout.Select(card => card!.Id));
        Assert.Equal(["artillery_barrage"], catalog.DefaultSkillLoadout.Select(card => card!.Id));
        Assert.All(catalog.UnlockMilestones, milestone => Assert.False(milestone!.IsSatisfied(0, 1), milestone.Id));
        Assert.Equal(catalog.UnlockMilestones.Count, catalog.UnlockMilestones.Select(milestone => milestone!.Id).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_card_has_its_pictures_a_description_and_stat_rows_at_every_level()
    {
        var sprites = GameContent.Current.Sprites;
        // The card id given to the assertions as their message tells which card failed, since the
        // loop stops at the first failure.
        foreach (var card in Catalog.UnitCards)
        {
            Assert.True(sprites.Contains(card!.Preview!), card.Id);
            Assert.False(string.IsNullOrWhiteSpace(card.Progression.Description), card.Id);
            // Level 1 and the maximum are the two ends of the range; the row count must stay six
            // even where no next-level change is left to show.
            Assert.Equal(6, MetaCardPresentationResolver.Resolve(card, 1).Stats.Count);
            Assert.Equal(6, MetaCardPresentationResolver.Resolve(card, card.Progression.MaximumCardLevel).Stats.Count);
        }

        foreach (var skill in Catalog.SkillCards)
        {
            Assert.True(sprites.Contains(skill!.Icon!), skill.Id);
            Assert.True(sprites.Contains(skill.TargetingIndicator!), skill.Id);
            Assert.False(string.IsNullOrWhiteSpace(skill.DisplayName), skill.Id);
            Assert.False(string.IsNullOrWhiteSpace(skill.Progression.Description), skill.Id);
            Assert.NotNull(skill.Impact);
            // Three rows are cooldown, power and radius; a damage skill adds its damage type as
            // the fourth.
            Assert.InRange(MetaCardPresentationResolver.Resolve(skill, 1).Stats.Count, 3, 4);
            Assert.InRange(MetaCardPresentationResolver.Resolve(skill, skill.Progression.MaximumCardLevel).Stats.Count, 3, 4);
        }
    }
}
