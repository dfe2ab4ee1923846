using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>
/// The live persistent areas of one battle. Each area refreshes every refresh interval after it
/// started, the last refresh falling in the step in which it ends; a unit-effect area also
/// refreshes once when it starts, so units already inside get its effect at once.
/// </summary>
public sealed class PersistentAreaDamageSystem
{
    /// <summary>
    /// How early a refresh or the end still counts as due. Frame times are sums of rounded floats,
    /// so eight seconds of 1/60 s steps may fall a hair short of eight; without the margin the last
    /// tick of an area would be lost to that rounding.
    /// </summary>
    internal const double TimeTolerance = 1e-4;

    private readonly BattleTargetRegistry registry;
    private readonly AreaDamageSystem areaDamage;
    private readonly List<RuntimeArea> areas = new();

    // Reused by every refresh: the registry's indices of the targets near an area.
    private readonly List<int> candidateIndices = new();
    private int nextId = 1;

    // Counts the clears, so a tick notices when a refresh stopped gameplay and every area went.
    private int clearCount;

    public PersistentAreaDamageSystem(BattleTargetRegistry targetRegistry, AreaDamageSystem areaDamage)
    {
        ArgumentNullException.ThrowIfNull(targetRegistry);
        ArgumentNullException.ThrowIfNull(areaDamage);
        registry = targetRegistry;
        this.areaDamage = areaDamage;
    }

    /// <summary>Raised once per area when it starts.</summary>
    public event Action<PersistentAreaPresentationRequest>? AreaStarted;

    /// <summary>Raised once per area with its id, whether it ran out or was cleared.</summary>
    public event Action<int>? AreaEnded;

    /// <summary>The number of live areas.</summary>
    public int ActiveCount => areas.Count;

    /// <summary>Starts an area centred on the impact, for the side of the impact's source.</summary>
    public void Spawn(PersistentAreaConfig config, in CombatImpactContext context)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.Validate();
        var source = context.Source
            ?? throw new ArgumentException("A combat impact context requires a damage source; a default context has none.", nameof(context));

        var area = new RuntimeArea(
            nextId,
            config,
            DamageSourceSnapshot.Of(source.Side),
            context.Position,
            context.BaseDamage,
            config.GetDuration(context.BaseDamage));
        nextId++;
        if (config is PersistentAreaUnitEffectConfig unitEffect)
        {
            RefreshUnitEffect(area, unitEffect);
        }

        areas.Add(area);
        AreaStarted?.Invoke(new PersistentAreaPresentationRequest(area.Id, config, area.Position));
    }

    /// <summary>Advances every area, performing each refresh that falls within its remaining duration.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Persistent area delta time cannot be negative.");
        }

        var clearsBefore = clearCount;
        for (var i = areas.Count - 1; i >= 0; i--)
        {
            var area = areas[i];
            area.Elapsed += deltaTime;

            // An area never refreshes for time beyond its end.
            var acted = Math.Min(area.Elapsed, area.Duration);
            var interval = area.Config.RefreshInterval;
            while ((area.RefreshCount + 1) * (double)interval <= acted + TimeTolerance)
            {
                area.RefreshCount++;
                Refresh(area);
                if (clearCount != clearsBefore)
                {
                    return;
                }
            }

            if (area.Elapsed >= area.Duration - TimeTolerance)
            {
                EndAreaAt(i);
            }
        }
    }

    /// <summary>Ends every area at once; ids keep counting on.</summary>
    public void Clear()
    {
        clearCount++;
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            RemoveUnitEffects(area);
            AreaEnded?.Invoke(area.Id);
        }

        areas.Clear();
    }

    private void EndAreaAt(int index)
    {
        var area = areas[index];
        RemoveUnitEffects(area);
        areas.RemoveAt(index);
        AreaEnded?.Invoke(area.Id);
    }

    private void Refresh(RuntimeArea area)
    {
        switch (area.Config)
        {
            case PersistentAreaDamageConfig damage:
                areaDamage.Apply(area.Source, area.Position, damage.Radius, area.BasePower * damage.DamageMultiplierPerTick, damage.DamageType, damage.AffectedLayers);
                break;
            case PersistentAreaHealingConfig healing:
                Heal(area, healing);
                break;
            case PersistentAreaUnitEffectConfig unitEffect:
                RefreshUnitEffect(area, unitEffect);
                break;
            default:
                throw new InvalidOperationException("No persistent area runtime is registered for " + area.Config.GetType().Name + ".");
        }
    }

    private void Heal(RuntimeArea area, PersistentAreaHealingConfig config)
    {
        var amount = area.BasePower * config.HealingMultiplierPerTick;
        var side = area.Source.Side;
        var candidates = CollectNear(area, side);
        for (var n = 0; n < candidateIndices.Count; n++)
        {
            if (candidates[candidateIndices[n]] is UnitActor unit && IsInside(unit, area, side))
            {
                unit.TryHeal(amount);
            }
        }
    }

    private void RefreshUnitEffect(RuntimeArea area, PersistentAreaUnitEffectConfig config)
    {
        var effect = config.Effect
            ?? throw new InvalidOperationException("PersistentAreaUnitEffectConfig '" + config.Name + "' contains invalid values.");
        var desired = area.DesiredRecipients;
        var enemySide = area.Source.Side.GetOpponent();
        var candidates = CollectNear(area, enemySide);
        for (var n = 0; n < candidateIndices.Count; n++)
        {
            if (candidates[candidateIndices[n]] is UnitActor unit && IsInside(unit, area, enemySide))
            {
                desired.Add(unit);
            }
        }

        var removal = area.RemovalBuffer;
        foreach (var recipient in area.Recipients)
        {
            if (!desired.Contains(recipient))
            {
                removal.Add(recipient);
            }
        }

        for (var i = 0; i < removal.Count; i++)
        {
            var leaving = removal[i];
            area.Recipients.Remove(leaving);
            if (!leaving.IsDestroyed)
            {
                leaving.RemoveEffect(effect, area);
            }
        }

        foreach (var unit in desired)
        {
            if (area.Recipients.Add(unit))
            {
                unit.ApplyEffect(effect, area);
            }
        }

        desired.Clear();
        removal.Clear();
    }

    private static void RemoveUnitEffects(RuntimeArea area)
    {
        if (area.Config is not PersistentAreaUnitEffectConfig { Effect: { } effect })
        {
            return;
        }

        foreach (var recipient in area.Recipients)
        {
            if (!recipient.IsDestroyed)
            {
                recipient.RemoveEffect(effect, area);
            }
        }

        area.Recipients.Clear();
        area.DesiredRecipients.Clear();
        area.RemovalBuffer.Clear();
    }

    // Only the stretch of the side's front the disc reaches, so a refresh costs the same in any size of battle.
    private IReadOnlyList<ICombatTarget> CollectNear(RuntimeArea area, BattleSide side) =>
        registry.CollectCandidates(side, area.Position.X - area.Config.Radius, area.Position.X + area.Config.Radius, candidateIndices);

    // Alive, of the given side, on an affected layer and within the radius in x-z (the edge counts).
    private static bool IsInside(UnitActor unit, RuntimeArea area, BattleSide side)
    {
        if (!CombatTargetUtility.IsAvailable(unit) || unit.Side != side || !area.Config.AffectedLayers.Contains(unit.CombatLayer))
        {
            return false;
        }

        var position = unit.TargetPosition;
        var dx = position.X - area.Position.X;
        var dz = position.Z - area.Position.Z;
        var radius = area.Config.Radius;
        return dx * dx + dz * dz <= radius * radius;
    }

    private sealed class RuntimeArea
    {
        public RuntimeArea(int id, PersistentAreaConfig config, DamageSourceSnapshot source, Vector3 position, float basePower, float duration)
        {
            Id = id;
            Config = config;
            Source = source;
            Position = position;
            BasePower = basePower;
            Duration = duration;
        }

        public int Id { get; }

        public PersistentAreaConfig Config { get; }

        public DamageSourceSnapshot Source { get; }

        public Vector3 Position { get; }

        public float BasePower { get; }

        public float Duration { get; }

        /// <summary>
        /// Seconds since the spawn, summed in double so the rounding of eight seconds of small
        /// float steps stays far below <see cref="TimeTolerance"/>.
        /// </summary>
        public double Elapsed { get; set; }

        /// <summary>Refreshes done since the spawn (the unit-effect area's refresh at its start not counted).</summary>
        public int RefreshCount { get; set; }

        // Unit-effect areas only; empty for the other kinds. The area itself is the effect's
        // source on each unit, so two areas of one asset stay independent.
        public HashSet<UnitActor> Recipients { get; } = new();

        public HashSet<UnitActor> DesiredRecipients { get; } = new();

        public List<UnitActor> RemovalBuffer { get; } = new();
    }
}
