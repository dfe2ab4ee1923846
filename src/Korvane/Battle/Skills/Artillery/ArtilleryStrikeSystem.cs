using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Core;

namespace Korvane.Battle.Skills.Artillery;

/// <summary>
/// The shots of every cast that have not landed yet. A cast becomes its shots at once, each with
/// its landing point drawn from the battle's stream and its own delay; when a delay runs out the
/// shot's impact happens there, or its delivery starts travelling there.
/// </summary>
public sealed class ArtilleryStrikeSystem
{
    private readonly CombatEffectSystem combatEffects;
    private readonly AttackDeliverySystem attackDeliveries;
    private readonly SeededRandom random;
    private readonly List<PendingImpact> pendingImpacts = new();

    public ArtilleryStrikeSystem(CombatEffectSystem combatEffects, AttackDeliverySystem attackDeliveries, SeededRandom random)
    {
        this.combatEffects = combatEffects ?? throw new ArgumentNullException(nameof(combatEffects));
        this.attackDeliveries = attackDeliveries ?? throw new ArgumentNullException(nameof(attackDeliveries));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>Shots waiting for their delay, in scheduling order.</summary>
    public IReadOnlyList<PendingImpact> PendingImpacts => pendingImpacts;

    /// <summary>
    /// A point spread evenly over the area of the disc (the square root keeps the outer rings as
    /// dense as the centre), at the centre's height. A radius of 0 draws nothing.
    /// </summary>
    public static Vector3 SampleImpactPosition(Vector3 center, float scatterRadius, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!(scatterRadius > 0f))
        {
            return center;
        }

        var u = random.Value();
        var v = random.Value();
        var angle = u * 2f * MathF.PI;
        var distance = MathF.Sqrt(v) * scatterRadius;
        return new Vector3(center.X + (distance * MathF.Cos(angle)), center.Y, center.Z + (distance * MathF.Sin(angle)));
    }

    /// <summary>Queues every shot of one cast; the caller has already put the target at the landing height.</summary>
    public void Schedule(BattleSide side, ArtillerySkillConfig skill, Vector3 targetPosition, float baseDamage)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var impact = skill.Impact ?? throw new InvalidOperationException("ArtillerySkillConfig '" + skill.Name + "' requires an impact.");

        // The shots outlive whatever the side still has on the field when they land.
        var source = DamageSourceSnapshot.Of(side);
        for (var i = 0; i < skill.ShotCount; i++)
        {
            pendingImpacts.Add(new PendingImpact(
                source,
                impact,
                skill.Delivery,
                skill.DeliveryOriginOffset,
                SampleImpactPosition(targetPosition, skill.ScatterRadius, random),
                baseDamage,
                skill.InitialDelay + (skill.ShotInterval * i)));
        }

        SoundManager.PlaySound(skill.CastSound);
    }

    /// <summary>
    /// Counts every delay down and resolves the shots that are due, the later-scheduled first. An
    /// impact may end the match, which clears the rest; the walk stops there.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Artillery delta time cannot be negative.");
        }

        for (var i = pendingImpacts.Count - 1; i >= 0; i--)
        {
            var shot = pendingImpacts[i];
            shot.RemainingDelay -= deltaTime;
            if (shot.RemainingDelay > 0f)
            {
                continue;
            }

            pendingImpacts.RemoveAt(i);
            Resolve(shot);
            if (pendingImpacts.Count == 0)
            {
                return;
            }
        }
    }

    /// <summary>No pending shot lands (gameplay has stopped).</summary>
    public void Clear() => pendingImpacts.Clear();

    private void Resolve(PendingImpact shot)
    {
        if (shot.Delivery is { } delivery)
        {
            attackDeliveries.DeliverSkill(shot.Source.Side, shot.Position + shot.DeliveryOriginOffset, shot.Position, shot.BaseDamage, shot.Impact, delivery);
            return;
        }

        var context = new CombatImpactContext(shot.Source, null, shot.Position, shot.Position, 0f, 0f, shot.BaseDamage);
        combatEffects.Apply(shot.Impact, context);
    }

    /// <summary>One shot that has not landed yet.</summary>
    public sealed class PendingImpact
    {
        public PendingImpact(
            DamageSourceSnapshot source,
            CombatImpactConfig impact,
            AttackDeliveryConfig? delivery,
            Vector3 deliveryOriginOffset,
            Vector3 position,
            float baseDamage,
            float remainingDelay)
        {
            Source = source;
            Impact = impact;
            Delivery = delivery;
            DeliveryOriginOffset = deliveryOriginOffset;
            Position = position;
            BaseDamage = baseDamage;
            RemainingDelay = remainingDelay;
        }

        /// <summary>The casting side, shared by every shot of the cast.</summary>
        public DamageSourceSnapshot Source { get; }

        public CombatImpactConfig Impact { get; }

        /// <summary>None: the impact happens at the landing point when the delay runs out.</summary>
        public AttackDeliveryConfig? Delivery { get; }

        public Vector3 DeliveryOriginOffset { get; }

        /// <summary>The landing point, drawn when the strike was scheduled.</summary>
        public Vector3 Position { get; }

        /// <summary>Already scaled by the card level.</summary>
        public float BaseDamage { get; }

        public float RemainingDelay { get; internal set; }
    }
}
