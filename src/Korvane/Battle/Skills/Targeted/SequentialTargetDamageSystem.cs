using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Skills.Targeted;

/// <summary>
/// The volleys of one battle. A volley picks its targets once, when it is scheduled, and then
/// shoots them nearest first, one every interval; the first shot fires at the next tick.
/// </summary>
public sealed class SequentialTargetDamageSystem
{
    private readonly BattleTargetRegistry registry;
    private readonly DamageSystem damage;
    private readonly List<RuntimeVolley> volleys = new();

    // Reused by every selection, so a volley allocates only its own record and target list.
    private readonly List<ICombatUnit> selectionBuffer = new();
    private readonly List<float> distanceBuffer = new();
    private readonly List<int> candidateIndices = new();

    public SequentialTargetDamageSystem(BattleTargetRegistry targetRegistry, DamageSystem damageSystem)
    {
        ArgumentNullException.ThrowIfNull(targetRegistry);
        ArgumentNullException.ThrowIfNull(damageSystem);
        registry = targetRegistry;
        damage = damageSystem;
    }

    /// <summary>Raised once per shot that dealt damage, at the unit it hit.</summary>
    public event Action<CombatImpactPresentationRequest>? ShotPresented;

    /// <summary>The number of volleys with shots still to fire.</summary>
    public int ActiveCount => volleys.Count;

    /// <summary>
    /// Starts a volley around the impact's landing point for the side of its source. Nothing is
    /// scheduled when no enemy unit can be selected.
    /// </summary>
    public void Schedule(SequentialTargetDamagePayloadConfig config, in CombatImpactContext context)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.Validate();
        var source = context.Source
            ?? throw new ArgumentException("A combat impact context requires a damage source; a default context has none.", nameof(context));

        Select(config, source.Side.GetOpponent(), context.Position);
        if (selectionBuffer.Count == 0)
        {
            return;
        }

        var count = Math.Min(config.MaximumTargets, selectionBuffer.Count);
        var targets = new List<ICombatUnit>(count);
        for (var i = 0; i < count; i++)
        {
            targets.Add(selectionBuffer[i]);
        }

        selectionBuffer.Clear();
        distanceBuffer.Clear();
        volleys.Add(new RuntimeVolley(DamageSourceSnapshot.Of(source.Side), config, targets, context.BaseDamage * config.DamageMultiplier));
    }

    /// <summary>Fires the shots that are due; a step longer than the interval fires several.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Volley delta time cannot be negative.");
        }

        for (var v = volleys.Count - 1; v >= 0; v--)
        {
            var volley = volleys[v];
            volley.DelayRemaining -= deltaTime;
            while (volley.DelayRemaining <= 0f && volley.NextTargetIndex < volley.Targets.Count)
            {
                var target = volley.Targets[volley.NextTargetIndex];
                volley.NextTargetIndex++;
                if (CombatTargetUtility.IsAvailable(target)
                    && damage.TryApplyDamage(volley.Source, target, volley.Damage, volley.Config.DamageType))
                {
                    var presentation = volley.Config.HitPresentation;
                    if (presentation is not null)
                    {
                        ShotPresented?.Invoke(new CombatImpactPresentationRequest(presentation, target.TargetPosition));
                    }
                }

                // A shot that stopped gameplay has cleared every volley, this one included.
                if (volleys.Count == 0)
                {
                    return;
                }

                // A slot whose unit is gone still costs its interval.
                volley.DelayRemaining += volley.Config.ShotInterval;
            }

            if (volley.NextTargetIndex >= volley.Targets.Count)
            {
                volleys.RemoveAt(v);
            }
        }
    }

    /// <summary>Drops every volley; gameplay stopped.</summary>
    public void Clear()
    {
        volleys.Clear();
        selectionBuffer.Clear();
        distanceBuffer.Clear();
    }

    // Fills the buffer with the selectable enemy units, nearest first; equal distances keep registry order.
    private void Select(SequentialTargetDamagePayloadConfig config, BattleSide enemySide, Vector3 center)
    {
        selectionBuffer.Clear();
        distanceBuffer.Clear();
        var radiusSquared = config.Radius * config.Radius;

        // Only the stretch of the enemy front the radius reaches, in registration order; bunkers are never selected.
        var candidates = registry.CollectCandidates(enemySide, center.X - config.Radius, center.X + config.Radius, candidateIndices);
        for (var n = 0; n < candidateIndices.Count; n++)
        {
            if (candidates[candidateIndices[n]] is not ICombatUnit unit
                || !CombatTargetUtility.IsAvailable(unit)
                || !config.AffectedLayers.Contains(unit.CombatLayer)
                || !(unit.DamageMultipliers.GetMultiplier(config.DamageType) > 0f))
            {
                continue;
            }

            var position = unit.TargetPosition;
            var dx = position.X - center.X;
            var dz = position.Z - center.Z;
            var distanceSquared = dx * dx + dz * dz;
            if (distanceSquared > radiusSquared)
            {
                continue;
            }

            // Insertion keeps the sort stable and allocation free; a volley selects a handful of units.
            var at = distanceBuffer.Count;
            while (at > 0 && distanceBuffer[at - 1] > distanceSquared)
            {
                at--;
            }

            distanceBuffer.Insert(at, distanceSquared);
            selectionBuffer.Insert(at, unit);
        }
    }

    private sealed class RuntimeVolley
    {
        public RuntimeVolley(DamageSourceSnapshot source, SequentialTargetDamagePayloadConfig config, List<ICombatUnit> targets, float damage)
        {
            Source = source;
            Config = config;
            Targets = targets;
            Damage = damage;
        }

        public DamageSourceSnapshot Source { get; }

        public SequentialTargetDamagePayloadConfig Config { get; }

        /// <summary>Nearest first, fixed when scheduled: units that arrive later are never added.</summary>
        public List<ICombatUnit> Targets { get; }

        public float Damage { get; }

        public float DelayRemaining { get; set; }

        public int NextTargetIndex { get; set; }
    }
}
