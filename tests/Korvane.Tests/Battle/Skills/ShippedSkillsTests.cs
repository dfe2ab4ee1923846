/*
 * Checks the shipped content against the skill rules, not against assets written for tests. One
 * test puts every shipped skill into both loadouts and builds a BattleSkillSystem with the shipped
 * energy config, relying on the constructor to throw on a bad skill. The other looks up each
 * listed map and asks its target area whether the bunkers and spawn rows lie inside it.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Energy;
using Korvane.Battle.Maps;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Engine.Core;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Skills;

/// <summary>What ships: every skill enters a classic loadout, and every map lets skills reach both bunkers.</summary>
public sealed class ShippedSkillsTests
{
    [Fact]
    public void Every_shipped_skill_passes_the_classic_loadout_checks_under_the_shipped_energy_rules()
    {
        var content = GameContent.Current.Database;
        var skills = content.All<ArtillerySkillConfig>();
        var loadout = SkillRange.Loadout(skills.ToArray());
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new RecordingPayloadHandler() });
        var artillery = new ArtilleryStrikeSystem(effects, new AttackDeliverySystem(effects), new SeededRandom(1));
        var energy = new BattleEnergySystem(content.Get<BattleEnergyConfig>(BattleEnergyConfig.ShippedAssetName));

        var system = new BattleSkillSystem(artillery, energy, new BattlefieldTargetArea(), loadout, loadout);

        // Guards against a content load that finds few or no skills, which would leave the loadout
        // checks with little to refuse.
        Assert.True(skills.Count >= 4);
        Assert.Equal(skills, system.GetLoadout(BattleSide.RightPlayer));
    }

    /// <summary>
    /// The maps are listed by hand, so a new map is not covered until its name is added here.
    /// </summary>
    [Theory]
    [InlineData("map_tutorial")]
    [InlineData("map_arena_1")]
    [InlineData("map_arena_2")]
    [InlineData("map_arena_3")]
    [InlineData("map_arena_4")]
    public void Every_shipped_map_lets_skills_land_on_both_bunkers_and_both_spawn_rows(string map)
    {
        var area = GameContent.Current.Database.Get<BattleMapConfig>(map).SkillTargetArea!;

        foreach (var x in new[] { -BattleMapTemplateBuilder.BunkerX, BattleMapTemplateBuilder.BunkerX })
        {
            Assert.True(area.Contains(new Vector3(x, 0f, 0f)), $"bunker at {x}");
        }

        foreach (var x in new[] { -BattleMapTemplateBuilder.SpawnX, BattleMapTemplateBuilder.SpawnX })
        {
            // Tests the points at Z -2 and 2; as the area is a rectangle along X and Z, the
            // stretch between them is then inside too.
            Assert.True(area.Contains(new Vector3(x, 0f, -2f)) && area.Contains(new Vector3(x, 0f, 2f)), $"spawn row at {x}");
        }
    }
}
