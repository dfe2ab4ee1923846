/*
 * Holds the shipped trench and bunker data to fixed limits, so an edit to the content that fails
 * validation or leaves these ranges is caught here.
 */
using Korvane.Battle.Bunkers;
using Korvane.Battle.Trenches;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Trenches;

/// <summary>The shipped trench and bunker assets, loaded with the whole content folder the way the game loads it.</summary>
public sealed class ShippedFieldContentTests
{
    /// <summary>
    /// Being static, the content is loaded once and shared by the tests, which only read it.
    /// </summary>
    private static readonly AssetDatabase Content = TestAssets.Shipped();

    [Theory]
    [InlineData("trench_standard", 8)]
    [InlineData("trench_shallow", 5)]
    public void Shipped_trenches_give_cover_and_hold_a_squad_or_more(string name, int capacity)
    {
        var trench = Content.Get<TrenchConfig>(name);

        trench.Validate();
        Assert.Equal(capacity, trench.Capacity);
        // Below 1 means occupants take less damage; the range factor above 1 lets them shoot
        // farther.
        Assert.InRange(trench.DamageTakenMultiplier, 0.5f, 0.9f);
        Assert.InRange(trench.AttackRangeMultiplier, 1.1f, 1.3f);
    }

    [Fact]
    public void Every_shipped_bunker_validates_and_outlasts_a_handful_of_rifle_shots()
    {
        var bunkers = Content.All<BunkerConfig>().ToList();

        // Finding these two by name also keeps the Assert.All below from passing on an empty list.
        Assert.Contains(bunkers, bunker => bunker.Name == "bunker_standard");
        Assert.Contains(bunkers, bunker => bunker.Name == "bunker_tutorial");
        Assert.All(bunkers, bunker =>
        {
            bunker.Validate();
            Assert.True(bunker.MaxHealth >= 500f, bunker.Name);
        });
    }
}
