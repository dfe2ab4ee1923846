using System.Globalization;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Maps;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;
using Korvane.Scenes;

namespace Korvane.Tests.Content;

/// <summary>
/// A bunker must be able to answer the ground squads that shoot it: wherever a shipped ground unit
/// stands when it fires at a shipped map's bunker, on the open field or from the cover of a trench,
/// the bunker's gun reaches it.
/// </summary>
public sealed class BunkerReachTests
{
    // The sniper alone may out-shoot the gun: fragile and slow to fire, it is the patient answer to a bunker.
    private static readonly string[] MayOutRangeBunkers = { "sniper" };

    public static TheoryData<string> ShippedMaps()
    {
        var maps = new TheoryData<string>();
        foreach (var map in GameContent.Current.Database.All<BattleMapConfig>())
        {
            maps.Add(map.Id!);
        }

        return maps;
    }

    [Fact]
    public void Each_unit_allowed_past_the_guns_reach_is_a_shipped_ground_attacker()
    {
        var ids = GroundAttackers(includeExempt: true).Select(unit => unit.Id).ToList();
        Assert.All(MayOutRangeBunkers, id => Assert.Contains(id, ids));
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_ground_unit_that_fires_at_a_bunker_stands_within_its_guns_reach(string mapId)
    {
        var database = GameContent.Current.Database;
        var map = database.Get<BattleMapConfig>(mapId);
        var root = map.RequireTemplate().Inert.GetComponent<BattleMapRoot>()!;
        var cover = database.Get<TrenchConfig>(ShippedBattleMaps.TrenchConfigName).AttackRangeMultiplier;
        var trenchXs = map.TrenchesEnabled
            ? root.TrenchArray!.Select(trench => trench!.Transform.Position.X).ToArray()
            : Array.Empty<float>();
        var failures = new List<string>();

        foreach (var (bunker, config) in new[] { (root.LeftBunker!, map.LeftBunkerConfig!), (root.RightBunker!, map.RightBunkerConfig!) })
        {
            var bunkerX = bunker.Transform.Position.X;
            foreach (var unit in GroundAttackers(includeExempt: false))
            {
                // On the open field a unit walks up until the bunker is within its range and the bunker's bonus.
                var reach = unit.AttackRange + config.UnitAttackRangeBonus;
                Check(failures, config, unit, "on the field", reach, reach);

                // In a trench it fires from the trench's middle with the cover's longer range.
                if (unit.TrenchInteraction == TrenchInteraction.Occupy
                    && unit.BattlefieldInteractions.Contains(BattlefieldInteractionMask.OccupyTrenches))
                {
                    foreach (var trenchX in trenchXs)
                    {
                        var distance = MathF.Abs(trenchX - bunkerX);
                        var coveredReach = (unit.AttackRange * cover) + config.UnitAttackRangeBonus;
                        if (coveredReach >= distance)
                        {
                            Check(failures, config, unit, "in the trench at x " + trenchX.ToString(CultureInfo.InvariantCulture), coveredReach, distance);
                        }
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static void Check(List<string> failures, BunkerConfig config, UnitConfig unit, string where, float reach, float distance)
    {
        if (distance > config.WeaponRange)
        {
            failures.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"{unit.Id} {where} hits {config.Name} from {distance} (its reach {reach}), beyond the gun's {config.WeaponRange}."));
        }
    }

    private static IEnumerable<UnitConfig> GroundAttackers(bool includeExempt) =>
        GameContent.Current.Database.All<UnitConfig>()
            .Where(unit => unit.CombatLayer == CombatLayer.Ground && unit.AttackTargetLayers.Contains(CombatLayer.Ground))
            .Where(unit => includeExempt || !MayOutRangeBunkers.Contains(unit.Id));
}
