/*
 * Checks the numbers behind a unit in battle: how BuildBaseRuntimeStats turns a loaded UnitConfig
 * into UnitRuntimeStats, and how CardProgressionSettings derives stat multipliers and upgrade
 * prices from a card level. The ranges of the stats are enforced when the runtime stats are built,
 * so a unit can load and still throw at that point.
 */
using Korvane.Battle.Units;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Battle.Units;

public sealed class UnitRuntimeStatsTests
{
    [Fact]
    public void Base_stats_copy_the_unit_asset_values()
    {
        var unit = UnitTestContent.LoadUnit("""
            {"maxHealth": 140, "damage": 5, "attackRange": 7, "shotsBeforeReload": 20, "attackCooldown": 2.5, "movementSpeed": 0.9, "targetRefreshInterval": 0.25}
            """);

        var stats = unit.BuildBaseRuntimeStats();

        // The members are also compared one by one below, because this line alone would still pass
        // if the constructor stored two arguments in each other's place.
        Assert.Equal(new UnitRuntimeStats(140f, 5f, 7f, 20, 2.5f, 0.9f, 0.25f), stats);
        Assert.Equal(140f, stats.MaxHealth);
        Assert.Equal(5f, stats.Damage);
        Assert.Equal(7f, stats.AttackRange);
        Assert.Equal(20, stats.ShotsBeforeReload);
        Assert.Equal(2.5f, stats.AttackCooldown);
        Assert.Equal(0.9f, stats.MovementSpeed);
        Assert.Equal(0.25f, stats.TargetRefreshInterval);
    }

    [Fact]
    public void A_cooldown_of_zero_is_allowed()
    {
        var stats = UnitTestContent.LoadUnit("""{"attackCooldown": 0}""").BuildBaseRuntimeStats();

        Assert.Equal(0f, stats.AttackCooldown);
    }

    /// <summary>
    /// The cooldown row uses -0.01 because zero is a legal cooldown; for the other stats zero is
    /// already refused.
    /// </summary>
    [Theory]
    [InlineData("maxHealth", 0f)]
    [InlineData("maxHealth", -1f)]
    [InlineData("damage", 0f)]
    [InlineData("attackRange", 0f)]
    [InlineData("shotsBeforeReload", 0f)]
    [InlineData("shotsBeforeReload", -3f)]
    [InlineData("attackCooldown", -0.01f)]
    [InlineData("movementSpeed", 0f)]
    [InlineData("targetRefreshInterval", 0f)]
    [InlineData("targetRefreshInterval", -0.2f)]
    public void An_invalid_stat_passes_validation_but_fails_when_stats_are_built(string member, float value)
    {
        var json = UnitTestContent.ValidUnit();
        json[member] = member == "shotsBeforeReload" ? (int)value : value;
        var unit = UnitTestContent.LoadUnit(json);

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => unit.BuildBaseRuntimeStats());

        // One parameter name and message whichever stat is wrong.
        Assert.Equal("maxHealth", failure.ParamName);
        // The framework appends the parameter name to the message, so the expected text is taken
        // from an exception built the same way.
        Assert.Equal(new ArgumentOutOfRangeException("maxHealth", "All unit runtime stats must be greater than zero.").Message, failure.Message);
    }

    /// <summary>
    /// Comparisons with NaN are false, so a check written as 'value &lt;= 0' would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    public void Not_a_number_is_no_valid_stat(float damage, float cooldown)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new UnitRuntimeStats(100f, damage, 2f, 1, cooldown, 1f, 0.2f));
    }

    /// <summary>
    /// The rows fit 1 + 0.1 * (level - 1): level 11 gives 1 + 0.1 * 10 = 2. Levels below one count
    /// as level one.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.1f)]
    [InlineData(11, 2f)]
    [InlineData(20, 2.9f)]
    [InlineData(0, 1f)]
    [InlineData(-4, 1f)]
    public void The_card_level_multiplier_grows_by_the_per_level_increase_above_level_one(int level, float expected)
    {
        var settings = new CardProgressionSettings();

        Assert.Equal(expected, settings.GetStatMultiplier(level), 5);
    }

    /// <summary>
    /// The rows fit 2 * level pieces and 50 + 25 * (level - 1) coins: level 19 gives 38 and 500.
    /// From level 20 on both are 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 50)]
    [InlineData(2, 4, 75)]
    [InlineData(19, 38, 500)]
    [InlineData(20, 0, 0)]
    [InlineData(25, 0, 0)]
    public void Upgrade_requirements_grow_per_level_and_stop_at_the_maximum(int level, int pieces, int coins)
    {
        var settings = new CardProgressionSettings();

        Assert.Equal(pieces, settings.GetPiecesToUpgrade(level));
        Assert.Equal(coins, settings.GetUpgradeCost(level));
    }
}
