using System.Collections.Concurrent;
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Testing.Game.Combat;

/// <summary>A target that only stands somewhere; targeting never deals damage, so hits are refused loudly.</summary>
public class TestTarget : ICombatTarget
{
    public TestTarget(BattleSide side, float x, float z = 0f, CombatLayer layer = CombatLayer.Ground, string name = "target")
    {
        Side = side;
        TargetPosition = new Vector3(x, 0f, z);
        CombatLayer = layer;
        Name = name;
    }

    public string Name { get; }

    public BattleSide Side { get; }

    public bool IsAlive { get; set; } = true;

    public Vector3 TargetPosition { get; set; }

    public CombatLayer CombatLayer { get; }

    public float DamageTakenMultiplier => 1f;

    public DamageTypeMultipliers DamageMultipliers => DamageTypeMultipliers.Standard;

    public void ReceiveDamage(DamageInfo damage) => throw new InvalidOperationException("Targeting must not deal damage.");

    public override string ToString() => Name;
}

public sealed class TestUnit : TestTarget, ICombatUnit
{
    // Shared by tests running side by side; a loaded asset is only read.
    private static readonly ConcurrentDictionary<CombatLayerMask, UnitConfig> Configs = new();

    public TestUnit(BattleSide side, float x, float z = 0f, CombatLayer layer = CombatLayer.Ground, CombatLayerMask attacks = CombatLayerMask.All, string name = "unit")
        : base(side, x, z, layer, name)
    {
        Config = ConfigAttacking(attacks);
    }

    public UnitConfig Config { get; }

    /// <summary>A loaded unit asset whose attack target layers are <paramref name="layers"/>; None cannot pass validation, so it is never asked for.</summary>
    private static UnitConfig ConfigAttacking(CombatLayerMask layers) =>
        Configs.GetOrAdd(layers, mask => UnitTestContent.LoadUnit($$"""{"attackTargetLayers": "{{mask}}"}"""));
}

public sealed class TestBunker : TestTarget, ICombatBunker
{
    public TestBunker(BattleSide side, float x, float z = 0f, float unitAttackRangeBonus = 1.25f, string name = "bunker")
        : base(side, x, z, CombatLayer.Ground, name)
    {
        UnitAttackRangeBonus = unitAttackRangeBonus;
    }

    public float UnitAttackRangeBonus { get; }
}

/// <summary>A unit that is a scene component, to show that a destroyed object counts as gone whatever it says.</summary>
public sealed class SceneUnit : Component, ICombatUnit
{
    public UnitConfig Config { get; } = UnitTestContent.LoadUnit(UnitTestContent.ValidUnit());

    public BattleSide Side { get; set; }

    public bool IsAlive => true;

    public Vector3 TargetPosition => Transform.Position;

    public CombatLayer CombatLayer => CombatLayer.Ground;

    public float DamageTakenMultiplier => 1f;

    public DamageTypeMultipliers DamageMultipliers => DamageTypeMultipliers.Standard;

    public void ReceiveDamage(DamageInfo damage) => throw new InvalidOperationException("Targeting must not deal damage.");
}
