using Korvane.Engine.Animation;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Animates a soldier and fires its weapon: the unit raises a shot only when this view reports a
/// "shot" event of its attack animation, and stays in its attack sequence until the view reports
/// that the plays, the reload and the cooldown are over. The animation timeline therefore sets the
/// soldier's rate of fire. Two tracks: the attack track is layered over the movement track.
/// </summary>
/// <remarks>
/// Shots come from the animation runtime's update, after the battle root's step of the frame. The
/// runtime raises the events of an entry that is mixing out into the next queued play (a late shot
/// key still counts), raises the callbacks of one update in the order they happened (an entry's
/// events before its completion), crosses several queued entries in one long update, and raises
/// nothing for entries dropped or cleared, so a dropped play can neither shoot nor complete.
/// </remarks>
public sealed class UnitSpineView : UnitSkeletonView, IUnitAnimationView
{
    public const int MovementTrack = 0;
    public const int AttackTrack = 1;

    /// <summary>The mix-out every soldier template keeps; the content check of soldier rigs relies on it.</summary>
    public const float DefaultAttackMixOutDuration = 0.1f;

    private readonly Action<UnitActor> engagementEndedHandler;
    private readonly Action<TrackEntry> sequenceEntryCompletedHandler;
    private readonly Action<TrackEntry> reloadStartedHandler;

    // Resolved once at start-up, so playing them allocates nothing.
    private Loadout? loadout;
    private TrackHandle reloadTrackEntry;
    private TrackHandle reloadlessAttackTrackEntry;
    private TrackHandle interruptedAttackTrackEntry;

    public UnitSpineView()
    {
        engagementEndedHandler = HandleEngagementEnded;
        sequenceEntryCompletedHandler = HandleSequenceEntryComplete;
        reloadStartedHandler = HandleReloadStarted;
    }

    public event Action<UnitAnimationEvent>? AnimationEventRaised;

    public UnitAnimationReference? IdleAnimation { get; set; }

    public UnitAnimationReference? RunAnimation { get; set; }

    public UnitAnimationReference? JumpAnimation { get; set; }

    public UnitAnimationReference? DeathAnimation { get; set; }

    /// <summary>Mix time of every attack-track entry, and the attack track's fade when aiming ends outside a trench.</summary>
    public float AttackMixOutDuration { get; set; } = DefaultAttackMixOutDuration;

    /// <summary>The attack track's fade when aiming ends inside a trench.</summary>
    public float AttackToIdleMixDuration { get; set; } = 0.1f;

    /// <summary>A sequence is playing and the view has not reported its end yet.</summary>
    public bool IsPlayingAttackSequence => AttackSequencePlaying || FinishingInterruptedAttack || WaitingForCooldown;

    public void PlayMovement(UnitMovementAnimation animation)
    {
        var state = RequireSkeleton();
        var reference = animation switch
        {
            UnitMovementAnimation.Idle => IdleAnimation,
            UnitMovementAnimation.Run => RunAnimation,
            UnitMovementAnimation.Jump => JumpAnimation,
            UnitMovementAnimation.Death => DeathAnimation,
            _ => throw new ArgumentOutOfRangeException(nameof(animation), animation, "Unknown movement animation."),
        };

        if (animation == UnitMovementAnimation.Death)
        {
            state.ClearTrack(AttackTrack);
        }

        var resolved = animation switch
        {
            UnitMovementAnimation.Idle => loadout?.Idle,
            UnitMovementAnimation.Run => loadout?.Run,
            UnitMovementAnimation.Jump => loadout?.Jump,
            _ => loadout?.Death,
        };
        var clip = resolved ?? UnitAnimationReference.Resolve(reference, state.Data, Owner, animation.ToString());
        var loop = animation is not (UnitMovementAnimation.Jump or UnitMovementAnimation.Death);
        state.Play(MovementTrack, clip, loop);
    }

    /// <summary>
    /// Plays the aiming (when the weapon was lowered), then enough attack plays for
    /// <paramref name="shotsBeforeReload"/> shots, each further play <paramref name="attackCooldown"/>
    /// seconds after the previous ended, then the reload; the report follows one more cooldown later.
    /// </summary>
    public void PlayAttackSequence(UnitAttackAnimation animation, int shotsBeforeReload, float attackCooldown, bool playInitialAiming)
    {
        var state = RequireSkeleton();
        var loaded = loadout ?? throw new InvalidOperationException(Owner + " has no active appearance.");
        var appearance = loaded.Appearance;
        if (animation != appearance.AttackAnimationType)
        {
            throw new InvalidOperationException(
                "UnitAppearanceConfig '" + appearance.Name + "' is configured for " + appearance.AttackAnimationType + ", but " + animation + " was requested.");
        }

        if (AttackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " already plays an attack sequence.");
        }

        if (shotsBeforeReload <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(shotsBeforeReload), shotsBeforeReload, "Shots before reload must be greater than zero.");
        }

        // The one payload leaves the hand at the shot and comes back with the reload.
        if (appearance.HasPayloadSlot && shotsBeforeReload != 1)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + appearance.Name + "' uses a carried payload and requires exactly one shot before reload.");
        }

        if (attackCooldown < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(attackCooldown), attackCooldown, "Attack cooldown cannot be negative.");
        }

        var aiming = loaded.Aiming;
        var attack = loaded.Attack;
        var reload = loaded.Reload;
        var shotsPerPlay = attack.CountEvents(UnitAnimationContract.ShotEvent);
        if (shotsPerPlay < 1)
        {
            throw new InvalidOperationException("Animation '" + attack.Name + "' must contain at least one 'shot' event.");
        }

        TrackHandle last;
        if (playInitialAiming)
        {
            Configure(state.Play(AttackTrack, aiming, loop: false));
            last = Configure(state.Queue(AttackTrack, attack, loop: false, delay: 0f));
        }
        else
        {
            last = Configure(state.Play(AttackTrack, attack, loop: false));
        }

        // The last play repeats the whole animation when the magazine is not a multiple of the
        // shots per play; the unit ignores the shot keys beyond its magazine.
        var plays = (int)MathF.Ceiling((float)shotsBeforeReload / shotsPerPlay);
        for (var i = 1; i < plays; i++)
        {
            last = Configure(state.Queue(AttackTrack, attack, loop: false, delay: attack.Duration + attackCooldown));
        }

        if (reload is not null)
        {
            RememberReload(Configure(state.Queue(AttackTrack, reload, loop: false, delay: 0f)));
        }
        else
        {
            reloadlessAttackTrackEntry = last;
            last.Completed += sequenceEntryCompletedHandler;
        }

        BeginPlayback(attackCooldown);
    }

    /// <summary>Forgets the playback and empties the attack track at once; nothing is reported to the unit.</summary>
    public void StopAttackSequence()
    {
        ForgetPlayback();
        SkeletonAnimation?.State?.ClearTrack(AttackTrack);
    }

    protected override void InitializeView()
    {
        var unit = UnitActor ?? throw new InvalidOperationException(Owner + " requires an explicit UnitActor reference.");
        var animator = CheckReferences();
        var config = unit.Config;
        var appearance = config.Appearance as UnitAppearanceConfig;
        if (appearance is null || appearance.GetType() != typeof(UnitAppearanceConfig))
        {
            throw new InvalidOperationException("UnitConfig '" + config.Name + "' requires a soldier appearance config.");
        }

        var skeleton = ApplyAppearance(appearance, unit.Side, animator);
        loadout = new Loadout(
            appearance,
            UnitAnimationReference.Resolve(IdleAnimation, skeleton, Owner, "idleAnimation"),
            UnitAnimationReference.Resolve(RunAnimation, skeleton, Owner, "runAnimation"),
            UnitAnimationReference.Resolve(JumpAnimation, skeleton, Owner, "jumpAnimation"),
            UnitAnimationReference.Resolve(DeathAnimation, skeleton, Owner, "deathAnimation"),
            UnitAnimationReference.Resolve(appearance.AimingAnimation, skeleton, Owner, "AimingAnimation"),
            UnitAnimationReference.Resolve(appearance.AttackAnimation, skeleton, Owner, "AttackAnimation"),
            appearance.HasReloadAnimation ? UnitAnimationReference.Resolve(appearance.ReloadAnimation, skeleton, Owner, "ReloadAnimation") : null);
    }

    protected override void SubscribeMoreUnitEvents(UnitActor unit) => unit.EngagementEnded += engagementEndedHandler;

    protected override void UnsubscribeMoreUnitEvents(UnitActor unit) => unit.EngagementEnded -= engagementEndedHandler;

    protected override void PlayState(UnitState state)
    {
        switch (state)
        {
            case UnitState.Spawning:
            case UnitState.Engaging:
            case UnitState.HoldingTrench:
            case UnitState.PreparingTrenchExit:
                PlayMovement(UnitMovementAnimation.Idle);
                break;
            case UnitState.Advancing:
                PlayMovement(UnitMovementAnimation.Run);
                break;
            case UnitState.EnteringTrench:
            case UnitState.ExitingTrench:
                PlayMovement(UnitMovementAnimation.Jump);
                break;
            case UnitState.Dead:
                ApplyDeathPresentation();
                PlayMovement(UnitMovementAnimation.Death);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown unit state.");
        }
    }

    protected override void StopPlaybackForDeath() => StopAttackSequence();

    protected override void ForgetPlayback()
    {
        Forget(ref reloadTrackEntry);
        Forget(ref reloadlessAttackTrackEntry);
        Forget(ref interruptedAttackTrackEntry);
        ResetPlayback();
    }

    protected override void OnAttackSequenceStarted(int shotsBeforeReload, float attackCooldown, bool playInitialAiming) =>
        PlayAttackSequence(loadout?.Appearance.AttackAnimationType ?? UnitAttackAnimation.Rifle, shotsBeforeReload, attackCooldown, playInitialAiming);

    protected override void OnAttackSequenceCanceled() => StopAttackSequence();

    /// <summary>
    /// Only "shot" keys of the attack animation on the attack track count, and only while the unit
    /// still expects shots; keys beyond the magazine in the last play are ignored here.
    /// </summary>
    protected override void OnAnimationEvent(TrackEntry entry, TimelineEvent animationEvent)
    {
        if (!AttackSequencePlaying
            || !Unit.CanProcessAnimationShot
            || entry.TrackIndex != AttackTrack
            || !ReferenceEquals(entry.Animation, loadout?.Attack)
            || !string.Equals(animationEvent.Name, UnitAnimationContract.ShotEvent, StringComparison.Ordinal))
        {
            return;
        }

        // The unit may interrupt the sequence inside this call, which re-enters this view.
        if (Unit.NotifyAnimationShot(UnitAnimationContract.ShotEvent))
        {
            HidePayload();
            AnimationEventRaised?.Invoke(UnitAnimationEvent.Shot);
        }
    }

    /// <summary>
    /// The target of an uncommitted sequence is gone: the current attack play finishes, the
    /// remaining plays and the reload are dropped, and the report follows the cooldown; an emptied
    /// magazine still reloads first.
    /// </summary>
    protected override void OnAttackSequenceInterrupted(UnitActor unit)
    {
        var state = State;
        var current = state.GetCurrentHandle(AttackTrack);
        if (current.IsEnded || !ReferenceEquals(current.Animation, loadout?.Attack))
        {
            throw new InvalidOperationException(Owner + " cannot finish an interrupted attack without an active attack animation.");
        }

        Forget(ref reloadTrackEntry);
        Forget(ref reloadlessAttackTrackEntry);
        Forget(ref interruptedAttackTrackEntry);
        AttackSequencePlaying = false;
        FinishingInterruptedAttack = true;
        state.DropQueued(current);
        if (unit.InterruptedAttackRequiresReload && loadout?.Reload is { } reload)
        {
            RememberReload(Configure(state.Queue(AttackTrack, reload, loop: false, delay: 0f)));
        }
        else
        {
            // An entry's events always come before its completion, so that completion is still to come.
            interruptedAttackTrackEntry = current;
            current.Completed += sequenceEntryCompletedHandler;
        }
    }

    private SkeletonAnimator CheckReferences()
    {
        var animator = SkeletonAnimation ?? throw new InvalidOperationException(Owner + " requires an explicit SkeletonAnimator reference.");
        if (SkeletonRenderer is null)
        {
            throw new InvalidOperationException(Owner + " requires an explicit SkeletonDrawer reference.");
        }

        RequireNonZeroSideScales();
        return animator;
    }

    /// <summary>
    /// Dresses the skeleton in a skin of its own, "unit-{class}-{side}": the body, the side's
    /// uniform, the weapon and the accessories in that order, a later skin winning for the same
    /// attachment.
    /// </summary>
    private SkeletonData ApplyAppearance(UnitAppearanceConfig appearance, BattleSide side, SkeletonAnimator animator)
    {
        ArgumentNullException.ThrowIfNull(appearance);
        var skeleton = appearance.ValidateForView();
        animator.Initialize();
        if (animator.Skeleton is null || animator.State is null)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after initialisation.");
        }

        if (!ReferenceEquals(animator.SkeletonData, skeleton))
        {
            throw new InvalidOperationException(
                Owner + " uses skeleton '" + animator.SkeletonData?.Name + "', but UnitAppearanceConfig '" + appearance.Name + "' requires '" + skeleton.Name + "'.");
        }

        var skin = new Skin("unit-" + appearance.UnitClass + "-" + side);
        AddSkin(skin, skeleton, appearance.BaseSkin, "base");
        AddSkin(skin, skeleton, appearance.GetSideSkin(side), "side/class");
        AddSkin(skin, skeleton, appearance.WeaponSkin, "weapon");
        foreach (var accessory in appearance.AccessorySkins)
        {
            AddSkin(skin, skeleton, accessory, "accessory");
        }

        Dress(animator, skin, side);
        SetPayloadSlot(null);
        var payloadSlot = appearance.PayloadSlot;
        if (!string.IsNullOrWhiteSpace(payloadSlot))
        {
            SetPayloadSlot(animator.Skeleton.FindSlot(payloadSlot)
                ?? throw new InvalidOperationException("UnitAppearanceConfig '" + appearance.Name + "' references missing payload slot '" + payloadSlot + "'."));
        }

        return skeleton;
    }

    /// <summary>The appearance's check has already refused a blank name; a missing one reads as a skin not found.</summary>
    private static void AddSkin(Skin combined, SkeletonData skeleton, string? name, string role) =>
        combined.AddSkin((name is null ? null : skeleton.FindSkin(name))
            ?? throw new InvalidOperationException("Required " + role + " skin '" + name + "' was not found in skeleton '" + skeleton.Name + "'."));

    private void HandleEngagementEnded(UnitActor unit) =>
        State.PlayEmpty(AttackTrack, unit.CurrentTrench is not null ? AttackToIdleMixDuration : AttackMixOutDuration);

    /// <summary>The reload shows the payload again from its start.</summary>
    private void HandleReloadStarted(TrackEntry entry)
    {
        if (reloadTrackEntry.Is(entry))
        {
            ShowPayload();
        }
    }

    private void HandleSequenceEntryComplete(TrackEntry entry)
    {
        if (!reloadTrackEntry.Is(entry) && !reloadlessAttackTrackEntry.Is(entry) && !interruptedAttackTrackEntry.Is(entry))
        {
            return;
        }

        Forget(ref reloadTrackEntry);
        Forget(ref reloadlessAttackTrackEntry);
        Forget(ref interruptedAttackTrackEntry);
        WaitForCooldown();
    }

    private void RememberReload(TrackHandle entry)
    {
        reloadTrackEntry = entry;
        entry.Started += reloadStartedHandler;
        entry.Completed += sequenceEntryCompletedHandler;
    }

    private void Forget(ref TrackHandle entry)
    {
        if (!entry.IsNone)
        {
            entry.Started -= reloadStartedHandler;
            entry.Completed -= sequenceEntryCompletedHandler;
            entry = default;
        }
    }

    /// <summary>Every attack-track entry keeps the outgoing attachments for its whole mix and mixes in over the mix-out time.</summary>
    private TrackHandle Configure(TrackHandle entry)
    {
        entry.SetAttachmentThreshold(1f);
        entry.SetMix(AttackMixOutDuration);
        return entry;
    }

    /// <summary>The animation state of a built skeleton; public plays may come before the view starts.</summary>
    private AnimationState RequireSkeleton()
    {
        var animator = SkeletonAnimation ?? throw new InvalidOperationException(Owner + " requires an explicit SkeletonAnimator reference.");
        animator.Initialize();
        if (animator.Skeleton is null || animator.State is not { } state)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after initialisation.");
        }

        return state;
    }

    /// <summary>The appearance and its animations, resolved when the view initializes.</summary>
    private sealed record Loadout(
        UnitAppearanceConfig Appearance,
        AnimationClip Idle,
        AnimationClip Run,
        AnimationClip Jump,
        AnimationClip Death,
        AnimationClip Aiming,
        AnimationClip Attack,
        AnimationClip? Reload);
}
