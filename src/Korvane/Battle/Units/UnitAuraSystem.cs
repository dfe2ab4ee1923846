using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Units;

/// <summary>
/// Spreads the auras of units to their allies: every refresh interval an aura gives its effect to
/// the allies within its radius and takes it from those that left. The aura's owner is the effect's
/// source, so two owners of one aura effect count once on a unit within reach of both.
/// </summary>
public sealed class UnitAuraSystem : IDisposable
{
    private readonly BattleTargetRegistry registry;
    private readonly HashSet<UnitActor> observedUnits = new();
    private readonly List<AuraRuntime> auras = new();
    private readonly List<int> candidateIndices = new();
    private readonly Action<UnitActor, DamageInfo> diedHandler;

    public UnitAuraSystem(BattleTargetRegistry registry)
    {
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
        diedHandler = OnUnitDied;
    }

    /// <summary>Called when a unit registers with the battle; starts the unit's own aura if it has one.</summary>
    public void Observe(UnitActor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (observedUnits.Contains(unit))
        {
            throw new InvalidOperationException("Unit aura system already observes this unit.");
        }

        var aura = unit.Config.Aura;
        aura?.Validate();
        observedUnits.Add(unit);
        unit.Died += diedHandler;
        if (aura is not null)
        {
            auras.Add(new AuraRuntime(unit, aura));
        }
    }

    /// <summary>Called when a unit unregisters; anything else is not an error.</summary>
    public void Unobserve(UnitActor? unit)
    {
        if (unit is null || !observedUnits.Remove(unit))
        {
            return;
        }

        unit.Died -= diedHandler;
        RemoveUnit(unit);
    }

    /// <summary>The first system of the combat step, before the units move; a new aura refreshes at its first tick.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time cannot be negative.");
        }

        // A refresh changes effects only, never the list of auras, so a plain walk is safe.
        for (var i = 0; i < auras.Count; i++)
        {
            var aura = auras[i];
            aura.RefreshRemaining -= deltaTime;
            if (aura.RefreshRemaining > 0f)
            {
                continue;
            }

            // The overshoot is dropped: auras refresh at most once a step.
            aura.RefreshRemaining = aura.Config.RefreshInterval;
            Refresh(aura);
        }
    }

    /// <summary>Ends every aura (gameplay stop); observed units stay observed.</summary>
    public void Clear()
    {
        for (var i = auras.Count - 1; i >= 0; i--)
        {
            RemoveAura(i);
        }
    }

    public void Dispose()
    {
        Clear();
        foreach (var unit in observedUnits)
        {
            if (!unit.IsDestroyed)
            {
                unit.Died -= diedHandler;
            }
        }

        observedUnits.Clear();
    }

    private static bool IsDesired(AuraRuntime aura, UnitActor candidate)
    {
        var source = aura.Source;
        if (ReferenceEquals(candidate, source) || candidate.IsDestroyed || !candidate.IsInitialized
            || candidate.State == UnitState.Dead || candidate.Side != source.Side
            || !aura.Config.AffectedLayers.Contains(candidate.Config.CombatLayer))
        {
            return false;
        }

        var from = source.TargetPosition;
        var to = candidate.TargetPosition;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var radius = aura.Config.Radius;
        return dx * dx + dz * dz <= radius * radius;
    }

    private void Refresh(AuraRuntime aura)
    {
        var desired = aura.DesiredRecipients;
        desired.Clear();
        var side = aura.Source.Side;
        var allies = registry.GetTargets(side);
        var front = registry.GetFront(side);
        if (front is null)
        {
            for (var i = 0; i < allies.Count; i++)
            {
                if (allies[i] is UnitActor candidate && IsDesired(aura, candidate))
                {
                    desired.Add(candidate);
                }
            }
        }
        else
        {
            // During a combat step only the allies near the source along the front can qualify.
            var x = aura.Source.TargetPosition.X;
            var radius = aura.Config.Radius;
            var (start, stop) = front.Window(x - radius, x + radius);
            candidateIndices.Clear();
            for (var position = start; position < stop; position++)
            {
                candidateIndices.Add(front.IndexAt(position));
            }

            // Registration order, as the full walk gives.
            candidateIndices.Sort();
            foreach (var index in candidateIndices)
            {
                if (allies[index] is UnitActor candidate && IsDesired(aura, candidate))
                {
                    desired.Add(candidate);
                }
            }
        }

        var effect = aura.Effect;
        var removals = aura.RemovalBuffer;
        foreach (var recipient in aura.Recipients)
        {
            if (!desired.Contains(recipient))
            {
                removals.Add(recipient);
            }
        }

        foreach (var recipient in removals)
        {
            aura.Recipients.Remove(recipient);
            recipient.Effects.Remove(effect, aura.Source);
        }

        foreach (var recipient in desired)
        {
            if (aura.Recipients.Add(recipient))
            {
                recipient.Effects.Add(effect, aura.Source);
            }
        }

        desired.Clear();
        removals.Clear();
    }

    private void OnUnitDied(UnitActor unit, DamageInfo killingHit) => RemoveUnit(unit);

    /// <summary>Ends the unit's own aura and takes every other aura's effect from it.</summary>
    private void RemoveUnit(UnitActor unit)
    {
        for (var i = auras.Count - 1; i >= 0; i--)
        {
            var aura = auras[i];
            if (ReferenceEquals(aura.Source, unit))
            {
                RemoveAura(i);
            }
            else if (aura.Recipients.Remove(unit))
            {
                unit.Effects.Remove(aura.Effect, aura.Source);
            }
        }
    }

    private void RemoveAura(int index)
    {
        var aura = auras[index];
        foreach (var recipient in aura.Recipients)
        {
            if (!recipient.IsDestroyed)
            {
                recipient.Effects.Remove(aura.Effect, aura.Source);
            }
        }

        aura.Recipients.Clear();
        aura.DesiredRecipients.Clear();
        aura.RemovalBuffer.Clear();
        auras.RemoveAt(index);
    }

    /// <summary>One aura of one unit, with scratch collections reused by every refresh.</summary>
    private sealed class AuraRuntime
    {
        public AuraRuntime(UnitActor source, UnitAuraConfig config)
        {
            Source = source;
            Config = config;
            Effect = config.Effect!;
        }

        public UnitActor Source { get; }

        public UnitAuraConfig Config { get; }

        public UnitEffectConfig Effect { get; }

        /// <summary>Starts at 0, so the aura refreshes at its first tick.</summary>
        public float RefreshRemaining { get; set; }

        public HashSet<UnitActor> Recipients { get; } = new();

        public HashSet<UnitActor> DesiredRecipients { get; } = new();

        public List<UnitActor> RemovalBuffer { get; } = new();
    }
}
