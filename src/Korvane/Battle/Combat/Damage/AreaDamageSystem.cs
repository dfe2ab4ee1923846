using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Damage;

/// <summary>
/// Applies one amount to every enemy of the source inside a disc or a forward strip. Targets are
/// collected completely before any hit lands, so deaths caused by the hits never disturb the walk
/// over the registry. Calls must not nest: a target's reaction to a hit may not start another area
/// hit of the same system, because the buffer is shared.
/// </summary>
public sealed class AreaDamageSystem
{
    private readonly BattleTargetRegistry registry;
    private readonly DamageSystem damage;

    // Reused by every call so explosions and area ticks allocate nothing.
    private readonly List<ICombatTarget> targetsBuffer;
    private readonly List<int> candidateIndices = new();

    public AreaDamageSystem(BattleTargetRegistry registry, DamageSystem damage)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(damage);
        this.registry = registry;
        this.damage = damage;
        targetsBuffer = new List<ICombatTarget>();
    }

    /// <summary>Hits every enemy within <paramref name="radius"/> of the epicenter in x-z (height ignored, the edge included).</summary>
    /// <returns>The number of targets that accepted the hit.</returns>
    public int Apply(IDamageSource source, Vector3 epicenter, float radius, float amount, DamageType damageType, CombatLayerMask affectedLayers)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(radius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Area damage radius must be greater than zero.");
        }

        if (!(amount > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Area damage must be greater than zero.");
        }

        targetsBuffer.Clear();
        var radiusSquared = radius * radius;
        var candidates = CollectCandidates(source.Side.GetOpponent(), epicenter.X - radius, epicenter.X + radius);
        for (var n = 0; n < candidateIndices.Count; n++)
        {
            var candidate = candidates[candidateIndices[n]];
            if (!IsAffected(candidate, affectedLayers))
            {
                continue;
            }

            var position = candidate.TargetPosition;
            var dx = position.X - epicenter.X;
            var dz = position.Z - epicenter.Z;
            if (dx * dx + dz * dz <= radiusSquared)
            {
                targetsBuffer.Add(candidate);
            }
        }

        return ApplyBuffered(source, amount, damageType);
    }

    /// <summary>
    /// Hits every enemy in the strip that starts at <paramref name="origin"/> and runs
    /// <paramref name="length"/> along <paramref name="forwardDirection"/>, 2 x
    /// <paramref name="halfWidth"/> deep; both ends are included.
    /// </summary>
    /// <returns>The number of targets that accepted the hit.</returns>
    public int ApplyForward(
        IDamageSource source,
        Vector3 origin,
        float forwardDirection,
        float length,
        float halfWidth,
        float amount,
        DamageType damageType,
        CombatLayerMask affectedLayers)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (FloatEquality.Approximately(forwardDirection, 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(forwardDirection), forwardDirection, "Forward area direction cannot be zero.");
        }

        if (!(length > 0f) || !(halfWidth > 0f) || !(amount > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "Forward area length, half-width and damage must be greater than zero.");
        }

        targetsBuffer.Clear();

        // The strip keeps 0 <= (x - origin x) * direction <= length, so along x it reaches
        // length / |direction|: a direction of size below 1 stretches it, one above 1 shortens it.
        var reach = length / MathF.Abs(forwardDirection);
        var end = origin.X + (forwardDirection > 0f ? reach : -reach);
        var candidates = CollectCandidates(source.Side.GetOpponent(), MathF.Min(origin.X, end), MathF.Max(origin.X, end));
        for (var n = 0; n < candidateIndices.Count; n++)
        {
            var candidate = candidates[candidateIndices[n]];
            if (!IsAffected(candidate, affectedLayers))
            {
                continue;
            }

            var position = candidate.TargetPosition;
            if (MathF.Abs(position.Z - origin.Z) > halfWidth)
            {
                continue;
            }

            var ahead = (position.X - origin.X) * forwardDirection;
            if (ahead >= 0f && ahead <= length)
            {
                targetsBuffer.Add(candidate);
            }
        }

        return ApplyBuffered(source, amount, damageType);
    }

    private IReadOnlyList<ICombatTarget> CollectCandidates(BattleSide side, float minimumX, float maximumX) =>
        registry.CollectCandidates(side, minimumX, maximumX, candidateIndices);

    /// <summary>Hits every collected target with the same amount (no falloff) and empties the buffer.</summary>
    /// <returns>The number of targets that accepted the hit.</returns>
    private int ApplyBuffered(IDamageSource source, float amount, DamageType damageType)
    {
        var applied = 0;
        try
        {
            for (var i = 0; i < targetsBuffer.Count; i++)
            {
                if (damage.TryApplyDamage(source, targetsBuffer[i], amount, damageType))
                {
                    applied++;
                }
            }
        }
        finally
        {
            // Not to hide a failure: a failed hit must not leave stale targets for the next call.
            targetsBuffer.Clear();
        }

        return applied;
    }

    private static bool IsAffected(ICombatTarget candidate, CombatLayerMask affectedLayers) =>
        CombatTargetUtility.IsAvailable(candidate) && affectedLayers.Contains(candidate.CombatLayer);
}
