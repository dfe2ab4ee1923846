using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;
using Korvane.Global;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// Stands in for a bunker: a target with health that registers with the battle like a bunker does.
/// Use it in a <see cref="SimulationArena"/> when units need something to shoot that has no rules of its own.
/// </summary>
public sealed class StandInBunker : Component, ICombatBunker
{
    public BattleSide Side { get; set; }

    public float Health { get; set; } = 1000f;

    public bool IsAlive => Health > 0f;

    public Vector3 TargetPosition => Transform.Position;

    public CombatLayer CombatLayer => CombatLayer.Ground;

    public float DamageTakenMultiplier => 1f;

    public DamageTypeMultipliers DamageMultipliers => DamageTypeMultipliers.Standard;

    public float UnitAttackRangeBonus => 1.25f;

    public List<DamageInfo> Hits { get; } = new();

    public void ReceiveDamage(DamageInfo damage)
    {
        Hits.Add(damage);
        Health -= damage.Amount;
    }

    protected override void Start() => G.Battle!.RegisterTarget(this);

    protected override void OnDisable() => G.Battle?.UnregisterTarget(this);
}
