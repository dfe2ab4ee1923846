using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Animates flying units and fires their weapon on the "shoot" events of the attack animation.
/// One track, no aiming and no reload; the drone hovers in its idle animation between attack plays.
/// The view loads its appearance's skeleton into its skeleton component when it starts, so one drone
/// object template can show any drone appearance.
/// </summary>
public sealed class DroneSpineView : Component
{
    public const int MainTrack = 0;

    /// <summary>The skeleton's shot key; the unit is told the contract's "shot" instead.</summary>
    public const string ShotEvent = "shoot";

    private readonly Action<UnitActor, UnitState, UnitState> stateChangedHandler;
    private readonly Action<UnitActor, int, float, bool> attackStartedHandler;
    private readonly Action<UnitActor> attackCanceledHandler;
    private readonly Action<UnitActor> attackInterruptedHandler;
    private readonly Action<TrackEntry, TimelineEvent> animationEventHandler;
    private readonly Action<TrackEntry> attackEntryCompletedHandler;

    private AnimationClip? idleClip;
    private AnimationClip? runClip;
    private AnimationClip? attackClip;
    private AnimationClip? deathClip;
    private TrackEntry? attackTrackEntry;
    private bool runtimeInitialized;
    private bool subscribed;
    private bool deathPresentationApplied;
    private bool attackSequencePlaying;
    private bool finishingInterruptedAttack;
    private bool waitingForCooldown;
    private float cooldownRemaining;

    public DroneSpineView()
    {
        stateChangedHandler = HandleStateChanged;
        attackStartedHandler = HandleAttackSequenceStarted;
        attackCanceledHandler = HandleAttackSequenceCanceled;
        attackInterruptedHandler = HandleAttackSequenceInterrupted;
        animationEventHandler = HandleAnimationEvent;
        attackEntryCompletedHandler = HandleAttackEntryComplete;
    }

    public UnitActor? UnitActor { get; set; }

    public SkeletonAnimator? SkeletonAnimation { get; set; }

    public SkeletonDrawer? SkeletonRenderer { get; set; }

    public float LeftSideScaleX { get; set; } = 1f;

    public float RightSideScaleX { get; set; } = -1f;

    private string Owner => "DroneSpineView '" + Name + "'";

    protected override void Start()
    {
        InitializeRuntime();
        Subscribe();
        PlayState(UnitActor!.State);
    }

    protected override void OnEnable()
    {
        if (runtimeInitialized)
        {
            Subscribe();
        }
    }

    /// <summary>Forgets the attack playback without clearing the track.</summary>
    protected override void OnDisable()
    {
        Unsubscribe();
        ForgetPlayback();
    }

    protected override void Update()
    {
        if (!waitingForCooldown)
        {
            return;
        }

        cooldownRemaining = MathF.Max(0f, cooldownRemaining - GameObject.Runtime!.Time.DeltaTime);
        if (cooldownRemaining <= 0f)
        {
            Complete();
        }
    }

    private void InitializeRuntime()
    {
        if (runtimeInitialized)
        {
            return;
        }

        var unit = UnitActor;
        var animator = SkeletonAnimation;
        if (unit is null || animator is null || SkeletonRenderer is null)
        {
            throw new InvalidOperationException(Owner + " requires explicit unit, skeleton and renderer references.");
        }

        if (FloatEquality.Approximately(LeftSideScaleX, 0f) || FloatEquality.Approximately(RightSideScaleX, 0f))
        {
            throw new InvalidOperationException(Owner + " requires non-zero side ScaleX values.");
        }

        var config = unit.Config;
        if (config.Appearance is not { } presentation || presentation.GetType() != typeof(DroneAppearanceConfig))
        {
            throw new InvalidOperationException("UnitConfig '" + config.Name + "' requires a drone appearance config.");
        }

        if (config.CombatLayer != CombatLayer.Air
            || config.TrenchInteraction != TrenchInteraction.PassThrough
            || config.BattlefieldInteractions != BattlefieldInteractionMask.None)
        {
            throw new InvalidOperationException("UnitConfig '" + config.Name + "' contains an invalid drone gameplay contract.");
        }

        var drone = (DroneAppearanceConfig)presentation;
        var skeleton = drone.SkeletonDataAsset
            ?? throw new InvalidOperationException("DroneAppearanceConfig '" + drone.Name + "' requires a skeleton data asset.");
        animator.SkeletonData = skeleton;
        animator.InitialSkinName = drone.BaseSkin;
        animator.Reinitialize();
        if (animator.Skeleton is null || animator.State is null)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after loading '" + skeleton.Name + "'.");
        }

        animator.Skeleton.ScaleX = unit.Side == BattleSide.LeftPlayer ? LeftSideScaleX : RightSideScaleX;
        idleClip = FindAnimation(skeleton, drone.IdleAnimation, "idle");
        runClip = FindAnimation(skeleton, drone.RunAnimation, "run");
        attackClip = FindAnimation(skeleton, drone.AttackAnimation, "attack");
        deathClip = FindAnimation(skeleton, drone.DeathAnimation, "death");
        runtimeInitialized = true;
    }

    private static AnimationClip FindAnimation(SkeletonData skeleton, string? name, string role)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidOperationException("Drone appearance requires a non-empty " + role + " animation name.");
        }

        return skeleton.FindAnimation(name)
            ?? throw new InvalidOperationException("Drone skeleton does not contain required " + role + " animation '" + name + "'.");
    }

    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        var unit = UnitActor!;
        unit.StateChanged += stateChangedHandler;
        unit.AttackSequenceStarted += attackStartedHandler;
        unit.AttackSequenceCanceled += attackCanceledHandler;
        unit.AttackSequenceInterrupted += attackInterruptedHandler;
        SkeletonAnimation!.State!.EventRaised += animationEventHandler;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
        {
            return;
        }

        var unit = UnitActor!;
        unit.StateChanged -= stateChangedHandler;
        unit.AttackSequenceStarted -= attackStartedHandler;
        unit.AttackSequenceCanceled -= attackCanceledHandler;
        unit.AttackSequenceInterrupted -= attackInterruptedHandler;
        if (SkeletonAnimation?.State is { } state)
        {
            state.EventRaised -= animationEventHandler;
        }

        subscribed = false;
    }

    private void PlayState(UnitState state)
    {
        var animationState = SkeletonAnimation!.State!;
        switch (state)
        {
            case UnitState.Spawning:
            case UnitState.Advancing:
                animationState.SetAnimation(MainTrack, runClip!, loop: true);
                break;
            case UnitState.Engaging:
                if (!attackSequencePlaying)
                {
                    animationState.SetAnimation(MainTrack, idleClip!, loop: true);
                }

                break;
            case UnitState.EnteringTrench:
            case UnitState.HoldingTrench:
            case UnitState.ExitingTrench:
            case UnitState.PreparingTrenchExit:
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' cannot present trench state '{2}'.", nameof(DroneSpineView), Name, state));
            case UnitState.Dead:
                if (!deathPresentationApplied)
                {
                    deathPresentationApplied = true;
                    ForgetPlayback();
                    animationState.ClearTrack(MainTrack);
                }

                animationState.SetAnimation(MainTrack, deathClip!, loop: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown unit state.");
        }
    }

    private void HandleStateChanged(UnitActor unit, UnitState previous, UnitState current) => PlayState(current);

    /// <summary>Enough attack plays for the magazine, each a cooldown after the previous; no aiming.</summary>
    private void HandleAttackSequenceStarted(UnitActor unit, int shotsBeforeReload, float attackCooldown, bool playInitialAiming)
    {
        if (shotsBeforeReload <= 0 || attackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " received an invalid attack sequence.");
        }

        if (attackCooldown < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(attackCooldown), attackCooldown, "Attack cooldown cannot be negative.");
        }

        var attack = attackClip!;
        var shotsPerPlay = attack.CountEvents(ShotEvent);
        if (shotsPerPlay < 1)
        {
            throw new InvalidOperationException("Drone attack animation '" + attack.Name + "' must contain at least one 'shoot' event.");
        }

        var state = SkeletonAnimation!.State!;
        var last = state.SetAnimation(MainTrack, attack, loop: false);
        var plays = (int)MathF.Ceiling((float)shotsBeforeReload / shotsPerPlay);
        for (var i = 1; i < plays; i++)
        {
            last = state.QueueAnimation(MainTrack, attack, loop: false, delay: attack.Duration + attackCooldown);
        }

        attackTrackEntry = last;
        last.Completed += attackEntryCompletedHandler;
        cooldownRemaining = attackCooldown;
        attackSequencePlaying = true;
        waitingForCooldown = false;
        finishingInterruptedAttack = false;
    }

    private void HandleAnimationEvent(TrackEntry entry, TimelineEvent animationEvent)
    {
        if (!attackSequencePlaying
            || !UnitActor!.CanProcessAnimationShot
            || !ReferenceEquals(entry.Animation, attackClip)
            || !string.Equals(animationEvent.Name, ShotEvent, StringComparison.Ordinal))
        {
            return;
        }

        UnitActor.NotifyAnimationShot(UnitAnimationContract.ShotEvent);
    }

    private void HandleAttackSequenceInterrupted(UnitActor unit)
    {
        if (!attackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " received an interruption without an active attack.");
        }

        var state = SkeletonAnimation!.State!;
        var current = state.GetCurrent(MainTrack);
        if (current is null || !ReferenceEquals(current.Animation, attackClip))
        {
            throw new InvalidOperationException(Owner + " cannot finish an interrupted attack without an active attack animation.");
        }

        state.DropQueued(current);
        if (!ReferenceEquals(current, attackTrackEntry))
        {
            ForgetEntry();
            attackTrackEntry = current;
            current.Completed += attackEntryCompletedHandler;
        }

        finishingInterruptedAttack = true;
    }

    /// <summary>A drone that still lives shows its state's animation again at once.</summary>
    private void HandleAttackSequenceCanceled(UnitActor unit)
    {
        ForgetPlayback();
        SkeletonAnimation!.State!.ClearTrack(MainTrack);
        if (unit.IsInitialized && unit.State != UnitState.Dead)
        {
            PlayState(unit.State);
        }
    }

    /// <summary>The drone hovers in idle through the final cooldown.</summary>
    private void HandleAttackEntryComplete(TrackEntry entry)
    {
        if (!ReferenceEquals(entry, attackTrackEntry))
        {
            return;
        }

        ForgetEntry();
        SkeletonAnimation!.State!.SetAnimation(MainTrack, idleClip!, loop: true);
        waitingForCooldown = true;
        if (cooldownRemaining <= 0f)
        {
            Complete();
        }
    }

    private void Complete()
    {
        var interrupted = finishingInterruptedAttack;
        ForgetPlayback();
        if (interrupted)
        {
            UnitActor!.NotifyInterruptedAttackPlaybackCompleted();
        }
        else
        {
            UnitActor!.NotifyAttackSequenceCompleted();
        }
    }

    private void ForgetPlayback()
    {
        ForgetEntry();
        attackSequencePlaying = false;
        finishingInterruptedAttack = false;
        waitingForCooldown = false;
        cooldownRemaining = 0f;
    }

    private void ForgetEntry()
    {
        if (attackTrackEntry is not null)
        {
            attackTrackEntry.Completed -= attackEntryCompletedHandler;
            attackTrackEntry = null;
        }
    }
}
