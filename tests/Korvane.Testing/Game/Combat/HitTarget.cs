using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;

namespace Korvane.Testing.Game.Combat;

/// <summary>A target that records the hits it accepts and may die from them.</summary>
public class HitTarget : ICombatTarget
{
    public HitTarget(BattleSide side, float x, float z = 0f, float y = 0f, CombatLayer layer = CombatLayer.Ground, string name = "target")
    {
        Side = side;
        TargetPosition = new Vector3(x, y, z);
        CombatLayer = layer;
        Name = name;
    }

    public string Name { get; }

    public BattleSide Side { get; }

    public bool IsAlive => Health > 0f;

    public float Health { get; set; } = 100f;

    public Vector3 TargetPosition { get; set; }

    public CombatLayer CombatLayer { get; }

    public float DamageTakenMultiplier { get; set; } = 1f;

    public DamageTypeMultipliers DamageMultipliers { get; set; } = DamageTypeMultipliers.Standard;

    public List<DamageInfo> Hits { get; } = new();

    /// <summary>Runs after each accepted hit, for cases where a hit has consequences.</summary>
    public Action<HitTarget>? OnHit { get; set; }

    public void ReceiveDamage(DamageInfo damage)
    {
        Hits.Add(damage);
        Health -= damage.Amount;
        OnHit?.Invoke(this);
    }

    public override string ToString() => Name;
}

/// <summary>A recording target that is also a unit, so it can shoot arcs (its appearance's muzzle is (0.5, 1, 0)).</summary>
public sealed class HitUnit : HitTarget, ICombatUnit
{
    private static UnitConfig? config;

    public HitUnit(BattleSide side, float x, float z = 0f, float y = 0f, CombatLayer layer = CombatLayer.Ground, string name = "unit")
        : base(side, x, z, y, layer, name)
    {
    }

    public UnitConfig Config => config ??= UnitTestContent.LoadUnit(UnitTestContent.ValidUnit());
}
