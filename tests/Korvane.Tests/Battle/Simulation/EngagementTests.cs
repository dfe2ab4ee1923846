using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>The engagement profiles' attack ranges and approach moves, asked of the battle's own engagement system.</summary>
public sealed class EngagementTests
{
    public enum Target
    {
        Unit,
        Bunker,
    }

    /// <summary>Unit at the origin facing +x; the target stands at (x, 0, z).</summary>
    public static TheoryData<string, float, bool, Target, float, float, bool> Positions() => new()
    {
        // Lane ranged: along x only, either side, aim bonus 0.5, bunker bonus 1.25.
        { "lane", 2f, false, Target.Unit, 2f, 0f, true },
        { "lane", 2f, false, Target.Unit, 2.01f, 0f, false },
        { "lane", 2f, true, Target.Unit, 2.5f, 0f, true },
        { "lane", 2f, true, Target.Unit, 2.51f, 0f, false },
        { "lane", 2f, false, Target.Bunker, 3.2f, 0f, true },
        { "lane", 2f, false, Target.Bunker, 3.3f, 0f, false },
        { "lane", 2f, false, Target.Unit, -1.5f, 0f, true },
        { "lane", 2f, false, Target.Unit, 1f, 5f, true },

        // Advancing ranged: only ahead.
        { "advancing", 2f, false, Target.Unit, -1f, 0f, false },
        { "advancing", 2f, false, Target.Unit, 1.5f, 0f, true },
        { "advancing", 2f, false, Target.Unit, 2.01f, 0f, false },

        // Close pursuit: ahead, in range, depth within 0.15 (+0.1 once aimed).
        { "pursuer", 1f, false, Target.Unit, 0.5f, 0.15f, true },
        { "pursuer", 1f, false, Target.Unit, 0.5f, 0.16f, false },
        { "pursuer", 1f, true, Target.Unit, 0.5f, 0.25f, true },
        { "pursuer", 1f, true, Target.Unit, 0.5f, 0.26f, false },
        { "pursuer", 1f, false, Target.Unit, -0.5f, 0f, false },

        // A forward strip of half width 0.2 caps the aimed tolerance of 0.25.
        { "flamer", 1f, true, Target.Unit, 0.5f, 0.2f, true },
        { "flamer", 1f, true, Target.Unit, 0.5f, 0.21f, false },

        // Bombing run: within the drop tolerance 0.25 in x and z, whatever the range.
        { "bomber", 1f, false, Target.Unit, 0.25f, 0.2f, true },
        { "bomber", 1f, false, Target.Unit, 0.26f, 0.2f, false },
        { "bomber", 1f, false, Target.Unit, -0.25f, -0.25f, true },
    };

    /// <summary>Unit at the origin, speed step 0.1; where it stands after one move towards the target.</summary>
    public static TheoryData<string, BattleSide, float, float, float, float, float> Approaches() => new()
    {
        // Lane ranged walks along x only.
        { "lane", BattleSide.LeftPlayer, 2f, 5f, 0.7f, 0.1f, 0f },

        // Close pursuit heads for a point just inside range before the target, level with it in depth.
        { "pursuer", BattleSide.LeftPlayer, 1f, 5f, 1f, Towards(4.001f, 1f).X, Towards(4.001f, 1f).Y },
        { "pursuer", BattleSide.RightPlayer, 1f, -5f, -1f, -Towards(4.001f, 1f).X, -Towards(4.001f, 1f).Y },

        // Already close enough along x: only the depth closes.
        { "pursuer", BattleSide.LeftPlayer, 1f, 0.8f, 1f, 0f, 0.1f },

        // A bomber flies straight at the target's ground point.
        { "bomber", BattleSide.LeftPlayer, 1f, 3f, 4f, 0.06f, 0.08f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Attack_position_by_profile(string unitName, float range, bool aimed, Target kind, float x, float z, bool expected)
    {
        using var arena = new SimulationArena();
        var unit = Alone(arena, unitName, BattleSide.LeftPlayer, range);
        ICombatTarget target = kind == Target.Bunker
            ? new TestBunker(BattleSide.RightPlayer, x, z)
            : new TestTarget(BattleSide.RightPlayer, x, z);
        if (aimed)
        {
            Aim(unit);
        }

        Assert.Equal(aimed, unit.HasEstablishedAim);
        Assert.Equal(expected, arena.Battle.Engagement.IsInAttackPosition(unit, target));
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Approach_move_by_profile(string unitName, BattleSide side, float range, float targetX, float targetZ, float expectedX, float expectedZ)
    {
        using var arena = new SimulationArena();
        var unit = Alone(arena, unitName, side, range);
        var height = unit.TargetPosition.Y;

        arena.Battle.Engagement.MoveTowardsAttackPosition(unit, new TestTarget(side.GetOpponent(), targetX, targetZ), 0.1f);

        Assert.Equal(expectedX, unit.TargetPosition.X, 4);
        Assert.Equal(expectedZ, unit.TargetPosition.Z, 4);
        Assert.Equal(height, unit.TargetPosition.Y);
    }

    [Fact]
    public void The_delivered_range_carries_the_aim_and_bunker_bonuses_while_selection_uses_the_bare_range()
    {
        using var arena = new SimulationArena();
        var unit = Alone(arena, "lane", BattleSide.LeftPlayer, 2f);
        var bunker = new TestBunker(BattleSide.RightPlayer, 10f);
        var soldier = new TestTarget(BattleSide.RightPlayer, 10f);

        Assert.Equal(3.25f, arena.Battle.Engagement.GetCurrentAttackRange(unit, bunker), 4);
        Aim(unit);
        Assert.Equal(2.5f, arena.Battle.Engagement.GetCurrentAttackRange(unit, soldier), 4);
        Assert.Equal(3.75f, arena.Battle.Engagement.GetCurrentAttackRange(unit, bunker), 4);
    }

    /// <summary>A started unit taken out of the battle's step, standing at the origin (air units at their altitude).</summary>
    private static UnitActor Alone(SimulationArena arena, string unitName, BattleSide side, float range)
    {
        var config = SimulationContent.Config(unitName);
        var unit = new GameObject(unitName).AddComponent<UnitActor>();
        unit.Configure(config, side, SimulationContent.Stats(range));
        unit.Battle = arena.Battle;
        arena.Step();
        unit.GameObject.SetActive(false);
        unit.Transform.Position = new Vector3(0f, config.FlightAltitude, 0f);
        return unit;
    }

    /// <summary>Raises the unit's weapon the way a first sequence does.</summary>
    private static void Aim(UnitActor unit)
    {
        unit.AttackSequenceStarted += _ => { };
        unit.BeginAttackSequence(new TestTarget(unit.Side.GetOpponent(), unit.TargetPosition.X + unit.Side.GetForwardDirection(), 0f), commitToTarget: false);
    }

    private static Vector2 Towards(float x, float z) => Vector2.Normalize(new Vector2(x, z)) * 0.1f;
}
