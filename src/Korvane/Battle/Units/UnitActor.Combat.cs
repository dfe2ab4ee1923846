using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Core;

namespace Korvane.Battle.Units;

/// <summary>
/// The combat half of the unit: its target, attack sequences with the magazine, and damage, healing
/// and death. A unit fires only when its view says so: the simulation begins a sequence, the view
/// reports each shot event of its attack animation and then the end of the sequence.
/// </summary>
public sealed partial class UnitActor
{
    private ICombatTarget? currentTarget;
    private float targetRefreshRemaining;
    private AttackSequenceStage attackStage = AttackSequenceStage.Idle;
    private ICombatTarget? attackSequenceTarget;

    // A committed sequence fires every shot at its target even once the target is gone.
    private bool attackSequenceCommitted;

    // The aim outlives a sequence: it is kept for the next one until the unit stops engaging.
    private bool aimedAtCurrentTarget;
    private int expectedShotsInSequence;
    private int shotsRaisedInSequence;
    private int shotsRemainingBeforeReload;
    private bool hasPerformedShot;

    /// <summary>The unit has established its aim; it widens the engagement range.</summary>
    internal bool HasEstablishedAim => aimedAtCurrentTarget;

    /// <summary>Delivered at least one shot in its life.</summary>
    internal bool HasPerformedShot => hasPerformedShot;

    /// <summary>The interrupted sequence emptied the magazine, so the view plays a reload while finishing.</summary>
    internal bool InterruptedAttackRequiresReload => attackStage == AttackSequenceStage.FinishingInterruptedWithReload;

    internal AttackSequenceStage AttackStage => attackStage;

    internal float TargetRefreshRemaining => targetRefreshRemaining;

    /// <summary>Shots left before a reload.</summary>
    internal int ShotsRemainingBeforeReload => shotsRemainingBeforeReload;

    internal bool HasDeliveredAllShotsInAttackSequence =>
        attackStage != AttackSequenceStage.Idle && expectedShotsInSequence == shotsRaisedInSequence;

    /// <summary>What the view checks before reporting a shot event.</summary>
    internal bool CanProcessAnimationShot => attackStage == AttackSequenceStage.Firing;

    private bool IsFinishingInterruptedAttack =>
        attackStage is AttackSequenceStage.FinishingInterrupted or AttackSequenceStage.FinishingInterruptedWithReload;

    /// <summary>
    /// Applies one hit whose amount already carries every multiplier; only the damage system calls it.
    /// Hits on a unit that is not alive are ignored.
    /// </summary>
    public void ReceiveDamage(DamageInfo damage)
    {
        if (!IsAlive)
        {
            return;
        }

        if (damage.Amount < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(damage), damage.Amount, "Applied damage cannot be negative.");
        }

        var previous = currentHealth;
        currentHealth = MathF.Max(0f, currentHealth - damage.Amount);
        SoundManager.PlaySound(Config.HitSound);
        Damaged?.Invoke(this, damage);
        HealthChanged?.Invoke(new UnitHealthChange(this, previous, currentHealth));
        if (currentHealth <= 0f)
        {
            Die(damage);
        }
    }

    /// <summary>False, changing nothing, for a unit that is not alive or already at full health.</summary>
    public bool TryHeal(float amount)
    {
        if (!(amount > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Healing amount must be greater than zero.");
        }

        var maximum = stats.MaxHealth;
        if (!IsAlive || currentHealth >= maximum || FloatEquality.Approximately(currentHealth, maximum))
        {
            return false;
        }

        var previous = currentHealth;
        currentHealth = MathF.Min(maximum, currentHealth + amount);
        HealthChanged?.Invoke(new UnitHealthChange(this, previous, currentHealth));
        return true;
    }

    internal void SetTarget(ICombatTarget? target)
    {
        if (ReferenceEquals(target, currentTarget))
        {
            return;
        }

        var previous = currentTarget;
        currentTarget = target;
        TargetChanged?.Invoke(new UnitTargetChange(this, previous, target));
    }

    /// <summary>First thing the simulation does for every unit each step.</summary>
    internal void TickTimers(float deltaTime)
    {
        targetRefreshRemaining = MathF.Max(0f, targetRefreshRemaining - deltaTime);
        TrackAttackSequenceTarget();
    }

    internal void ResetTargetRefresh() => targetRefreshRemaining = stats.TargetRefreshInterval;

    /// <summary>Starts a sequence that fires whatever the magazine holds; the view plays it and reports back.</summary>
    internal void BeginAttackSequence(ICombatTarget target, bool commitToTarget)
    {
        if (!IsAlive)
        {
            throw Failure("' cannot attack while it is not alive.");
        }

        if (attackStage != AttackSequenceStage.Idle)
        {
            throw Failure("' already has an active attack sequence.");
        }

        if (!IsAvailableEnemyAhead(target))
        {
            throw Failure("' requires an available enemy target ahead.");
        }

        if (stats.ShotsBeforeReload <= 0)
        {
            throw Failure("' requires a positive shots before reload value.");
        }

        if (stats.AttackCooldown < 0f)
        {
            throw Failure("' cannot use a negative attack cooldown.");
        }

        if (AttackSequenceStarted is null)
        {
            throw Failure("' requires an attack sequence animation listener.");
        }

        if (shotsRemainingBeforeReload <= 0)
        {
            throw Failure("' cannot begin an attack with an empty magazine.");
        }

        attackSequenceTarget = target;
        lastKnownTarget.Capture(target);
        attackSequenceCommitted = commitToTarget;
        expectedShotsInSequence = shotsRemainingBeforeReload;
        shotsRaisedInSequence = 0;
        MoveAttackStage(AttackSequenceStage.Firing);
        var playInitialAiming = !aimedAtCurrentTarget;
        aimedAtCurrentTarget = true;
        AttackSequenceStarted(new AttackSequenceStart(this, expectedShotsInSequence, stats.AttackCooldown, playInitialAiming));
    }

    /// <summary>
    /// The view's report of one shot event. Returns false, counting nothing, when an uncommitted
    /// sequence has lost its target (the sequence is interrupted instead). The attack is delivered
    /// inside this call, through <see cref="Shot"/>.
    /// </summary>
    internal bool NotifyAnimationShot(string animationEvent)
    {
        if (attackStage == AttackSequenceStage.Idle)
        {
            throw Failure("' received a shot event outside an attack sequence.");
        }

        if (shotsRaisedInSequence >= expectedShotsInSequence)
        {
            throw Failure("' received more shot events than configured before reload.");
        }

        var channel = Config.ResolveAttackChannel(animationEvent);
        if (!attackSequenceCommitted && !IsAvailableEnemyAhead(attackSequenceTarget))
        {
            InterruptAttackSequenceAfterLostTarget();
            return false;
        }

        hasPerformedShot = true;
        shotsRaisedInSequence++;
        if (shotsRaisedInSequence == expectedShotsInSequence)
        {
            MoveAttackStage(AttackSequenceStage.AwaitingCompletion);
        }

        // Never below empty, even when new stats shrank the magazine in mid-sequence.
        shotsRemainingBeforeReload = Math.Max(0, shotsRemainingBeforeReload - 1);
        SoundManager.PlaySound(channel.AttackSound);
        Shot?.Invoke(new UnitShot(this, ResolveShotTarget(), channel));

        // The delivery inside the event may have killed the target, or cancelled the sequence.
        if (!attackSequenceCommitted && attackStage != AttackSequenceStage.Idle && !CombatTargetUtility.IsAvailable(attackSequenceTarget))
        {
            InterruptAttackSequenceAfterLostTarget();
        }

        return true;
    }

    /// <summary>The view's report that a normal sequence's playback (shots, reload, cooldown) ended.</summary>
    internal void NotifyAttackSequenceCompleted()
    {
        if (attackStage == AttackSequenceStage.Idle)
        {
            throw Failure("' completed an attack sequence that was not active.");
        }

        if (IsFinishingInterruptedAttack)
        {
            throw Failure("' completed a normal attack sequence while finishing an interrupted attack.");
        }

        if (shotsRaisedInSequence != expectedShotsInSequence)
        {
            throw new InvalidOperationException(
                string.Format(null, "{0} '{1}' expected {2} shot events, ", nameof(UnitActor), Name, expectedShotsInSequence)
                + string.Format(null, "but received {0} before reload completed.", shotsRaisedInSequence));
        }

        // The aim stays established for the next sequence.
        ClearAttackSequence();
        ReloadMagazine();
    }

    /// <summary>The view's report that the playback of an interrupted sequence ended; unused shots carry over.</summary>
    internal void NotifyInterruptedAttackPlaybackCompleted()
    {
        if (!IsFinishingInterruptedAttack)
        {
            throw Failure("' completed interrupted attack playback without an interruption.");
        }

        var reload = attackStage == AttackSequenceStage.FinishingInterruptedWithReload;
        ClearAttackSequence();
        if (reload)
        {
            ReloadMagazine();
        }
    }

    /// <summary>Drops an established aim; the simulation calls it when the unit has nothing to shoot at from where it stands.</summary>
    internal void ResetAiming()
    {
        if (!aimedAtCurrentTarget)
        {
            return;
        }

        aimedAtCurrentTarget = false;
        EngagementEnded?.Invoke(this);
    }

    /// <summary>Available, of the other side, on a layer the unit attacks, and not behind it along x.</summary>
    private bool IsAvailableEnemyAhead(ICombatTarget? target) =>
        CombatTargetUtility.IsAvailable(target)
        && target!.Side != side
        && Config.AttackTargetLayers.Contains(target.CombatLayer)
        && (target.TargetPosition.X - Transform.Position.X) * ForwardDirection >= 0f;

    /// <summary>
    /// The sequence's target, or the stand-in at its last position once its object was destroyed
    /// (a despawned bomber, a corpse cleaned up): a committed sequence still delivers there, as it
    /// does at a target that merely died, and nothing reads the destroyed object.
    /// </summary>
    private ICombatTarget ResolveShotTarget()
    {
        TrackAttackSequenceTarget();
        return attackSequenceTarget is Component { IsDestroyed: true } || attackSequenceTarget is null
            ? lastKnownTarget
            : attackSequenceTarget;
    }

    private void TrackAttackSequenceTarget()
    {
        if (attackStage != AttackSequenceStage.Idle && attackSequenceTarget is not null and not Component { IsDestroyed: true })
        {
            lastKnownTarget.Track(attackSequenceTarget);
        }
    }

    private void CancelAttackSequence()
    {
        if (attackStage != AttackSequenceStage.Idle)
        {
            ClearAttackSequence();

            // A partly used magazine keeps its shots.
            if (shotsRemainingBeforeReload <= 0)
            {
                ReloadMagazine();
            }

            aimedAtCurrentTarget = false;
            AttackSequenceCanceled?.Invoke(this);
        }
        else if (aimedAtCurrentTarget)
        {
            aimedAtCurrentTarget = false;
            EngagementEnded?.Invoke(this);
        }
    }

    /// <summary>The sequence stays in progress until the view reports the end of its playback.</summary>
    private void InterruptAttackSequenceAfterLostTarget()
    {
        if (AttackSequenceInterrupted is null)
        {
            throw Failure("' requires an interrupted attack animation listener.");
        }

        MoveAttackStage(shotsRemainingBeforeReload <= 0
            ? AttackSequenceStage.FinishingInterruptedWithReload
            : AttackSequenceStage.FinishingInterrupted);
        attackSequenceTarget = null;
        AttackSequenceInterrupted(this);
    }

    private void ClearAttackSequence()
    {
        attackSequenceTarget = null;
        expectedShotsInSequence = 0;
        shotsRaisedInSequence = 0;
        attackSequenceCommitted = false;
        MoveAttackStage(AttackSequenceStage.Idle);
    }

    /// <summary>
    /// The one place the stage changes. Internal so tests can check the rule itself; the sequence's
    /// data is the caller's to set.
    /// </summary>
    internal void MoveAttackStage(AttackSequenceStage next)
    {
        if (!IsLegalAttackStageMove(attackStage, next))
        {
            throw Failure("' cannot move its attack sequence from " + attackStage + " to " + next + ".");
        }

        attackStage = next;
    }

    // Any running stage may be cancelled back to Idle; a sequence that delivered its last shot can
    // still be interrupted, when that shot killed the target.
    private static bool IsLegalAttackStageMove(AttackSequenceStage from, AttackSequenceStage to) => (from, to) switch
    {
        (AttackSequenceStage.Idle, AttackSequenceStage.Firing) => true,
        (AttackSequenceStage.Firing, not AttackSequenceStage.Firing) => true,
        (AttackSequenceStage.AwaitingCompletion, not (AttackSequenceStage.Firing or AttackSequenceStage.AwaitingCompletion)) => true,
        (AttackSequenceStage.FinishingInterrupted or AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.Idle) => true,
        _ => false,
    };

    private void ReloadMagazine() => shotsRemainingBeforeReload = stats.ShotsBeforeReload;

    private void Die(DamageInfo killingHit)
    {
        CancelAttackSequence();
        SetTarget(null);
        CancelTrenchExitDelay();
        CancelTrenchJump();
        SetState(UnitState.Dead);
        if (currentTrench is { } trench)
        {
            trench.Release(this);
        }

        effects.Clear();
        StopMovementLoop();
        Died?.Invoke(this, killingHit);
        GameObject.Destroy(GameObject, DeathCleanupDelay);
    }
}
