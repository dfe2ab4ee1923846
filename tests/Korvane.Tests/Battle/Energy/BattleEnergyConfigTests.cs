/*
 * Checks the limits on energy rules at the two places that enforce them: the content load and the
 * BattleEnergySystem constructor. InvalidMembers and BoundaryMembers hold JSON fragments that
 * override single defaults, and the theories turn them into configs either through Load or by
 * plain deserialisation. Two further tests pin the defaults and the shipped asset to the same
 * values.
 */
using System.Text.Json;
using Korvane.Battle;
using Korvane.Battle.Energy;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Energy;

public sealed class BattleEnergyConfigTests
{
    /// <summary>
    /// Members left out keep their defaults of 10, 5 and 1. A maximum of 4 alone is therefore
    /// invalid, because the default start of 5 exceeds it, and a start of 11 exceeds the default
    /// maximum. The zero maximum is paired with a start of zero so that the start is not what
    /// breaks the rule.
    /// </summary>
    public static TheoryData<string> InvalidMembers => new()
    {
        """ "maximumEnergy":0,"initialEnergy":0 """,
        """ "maximumEnergy":-3,"initialEnergy":0 """,
        """ "initialEnergy":-1 """,
        """ "initialEnergy":11 """,
        """ "maximumEnergy":4 """,
        """ "regenerationPerSecond":0 """,
        """ "regenerationPerSecond":-0.5 """,
    };

    /// <summary>
    /// Start may equal zero or the maximum, both ends included, while regeneration only has to be
    /// above zero.
    /// </summary>
    public static TheoryData<string> BoundaryMembers => new()
    {
        """ "initialEnergy":0 """,
        """ "initialEnergy":10 """,
        """ "maximumEnergy":1,"initialEnergy":1 """,
        """ "regenerationPerSecond":0.001 """,
    };

    [Fact]
    public void A_new_asset_has_the_documented_defaults()
    {
        var config = JsonSerializer.Deserialize<BattleEnergyConfig>("{}")!;

        Assert.Equal((10, 5, 1f), (config.MaximumEnergy, config.InitialEnergy, config.RegenerationPerSecond));
    }

    [Theory]
    [MemberData(nameof(InvalidMembers))]
    public void Invalid_rules_stop_the_content_load_with_the_asset_named(string members)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load("battle/energy_broken.json", members));

        // The load error puts the asset path before the validator's message, and the inner
        // exception keeps that message unprefixed.
        Assert.Equal("battle/energy_broken.json: BattleEnergyConfig 'energy_broken' contains invalid values.", Assert.Single(error.Errors));
        Assert.Equal("BattleEnergyConfig 'energy_broken' contains invalid values.", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
    }

    /// <summary>The content load and the energy system share one validator, so the two can never disagree.</summary>
    [Theory]
    [MemberData(nameof(InvalidMembers))]
    public void The_energy_system_refuses_exactly_what_the_content_load_refuses(string members)
    {
        // Deserialising directly skips the content load, so the config reaches the constructor
        // unchecked and without an asset name.
        var config = JsonSerializer.Deserialize<BattleEnergyConfig>("{" + members + "}")!;

        var error = Assert.Throws<InvalidOperationException>(() => new BattleEnergySystem(config));

        Assert.Equal("BattleEnergyConfig '' contains invalid values.", error.Message);
    }

    [Theory]
    [MemberData(nameof(BoundaryMembers))]
    public void Values_on_the_edge_of_each_rule_pass_both_checks(string members)
    {
        // The asset is looked up by its file name without folder or extension.
        var config = Load("battle/energy_edge.json", members).Get<BattleEnergyConfig>("energy_edge");

        var energy = new BattleEnergySystem(config);

        Assert.Equal(config.InitialEnergy, energy.GetCurrent(BattleSide.LeftPlayer));
    }

    [Fact]
    public void The_shipped_energy_rules_load_with_the_whole_content_folder()
    {
        var content = TestAssets.Shipped();

        var config = content.Get<BattleEnergyConfig>("energy_standard");

        Assert.Equal((10, 5, 1f), (config.MaximumEnergy, config.InitialEnergy, config.RegenerationPerSecond));
    }

    /// <summary>
    /// The prefix already ends in a comma, so members must hold at least one JSON member.
    /// </summary>
    private static AssetDatabase Load(string path, string members) =>
        TestAssets.Load(new[] { (path, """{"$type":"BattleEnergyConfig",""" + members + "}") });
}
