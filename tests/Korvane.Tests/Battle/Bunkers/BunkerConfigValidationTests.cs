/*
 * Loads bunker configs from JSON text through BunkerRange.Config and checks which values the asset
 * load accepts. Each case adds one override to an otherwise default config, so a failure can be
 * blamed on that member alone.
 */
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Bunkers;

/// <summary>Every way a bunker's content can be wrong, and the message that names it.</summary>
public sealed class BunkerConfigValidationTests
{
    /// <summary>
    /// The space after "None" keeps its quote apart from the raw string's closing quotes.
    /// </summary>
    [Theory]
    [InlineData(""", "maxHealth": 0""", "contains invalid values.")]
    [InlineData(""", "unitAttackRangeBonus": -0.5""", "contains invalid values.")]
    [InlineData(""", "weaponRange": 0""", "contains invalid values.")]
    [InlineData(""", "weaponDamage": -1""", "contains invalid values.")]
    [InlineData(""", "weaponAttackInterval": 0""", "contains invalid values.")]
    [InlineData(""", "attackTargetLayers": "None" """, "contains invalid values.")]
    [InlineData(""", "damageMultipliers": {"fire": -1}""", "contains a negative damage type multiplier.")]
    public void Invalid_bunker_configs_fail_to_load_with_their_message(string overridesJson, string message)
    {
        var failure = Assert.Throws<AssetLoadException>(() => BunkerRange.Config(overridesJson));

        // ToString includes inner exceptions, so the message is found even when the load error
        // wraps it.
        Assert.Contains("BunkerConfig 'test_bunker' " + message, failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bunker_without_a_range_bonus_is_valid()
    {
        // Zero is the lowest bonus allowed, whereas range and interval must be above zero.
        var config = BunkerRange.Config(""", "unitAttackRangeBonus": 0""");

        Assert.Equal(0f, config.UnitAttackRangeBonus);
        Assert.Equal(1000f, config.MaxHealth);
        Assert.Equal(4.5f, config.WeaponRange);
    }
}
