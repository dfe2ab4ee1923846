using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// What the soldier, tank and drone views share: the unit's events and the animation runtime's
/// callbacks (subscribed in one fixed order), the cooldown after the last attack entry and the
/// report to the unit, the side's skin and facing, the red damage flash, the death presentation
/// (one step back in sorting order, no tint) and a payload slot emptied after every update.
/// </summary>
public abstract class UnitSkeletonView : Component
{
    private static readonly Color FlashTint = new(255, 0, 0);

    private readonly Action<UnitStateChange> stateChangedHandler;
    private readonly Action<UnitActor, DamageInfo> damagedHandler;
    private readonly Action<AttackSequenceStart> attackStartedHandler;
    private readonly Action<UnitActor> attackCanceledHandler;
    private readonly Action<UnitActor> attackInterruptedHandler;
    private readonly Action<TrackEntry, TimelineEvent> animationEventHandler;
    private readonly Action<SkeletonAnimator> skeletonUpdatedHandler;

    private ViewParts? parts;
    private bool subscribed;
    private bool deathPresentationApplied;
    private bool waitingForCooldown;
    private float cooldownRemaining;
    private float damageFlashEndTime;
    private bool flashTintShown;
    private Slot? payloadSlot;
    private bool payloadHidden;

    protected UnitSkeletonView()
    {
        stateChangedHandler = HandleStateChanged;
        damagedHandler = HandleDamaged;
        attackStartedHandler = HandleAttackSequenceStarted;
        attackCanceledHandler = HandleAttackSequenceCanceled;
        attackInterruptedHandler = HandleAttackSequenceInterrupted;
        animationEventHandler = HandleAnimationEvent;
        skeletonUpdatedHandler = HandleSkeletonUpdated;
    }

    /// <summary>Template reference: the unit this view shows.</summary>
    public UnitActor? UnitActor { get; set; }

    /// <summary>Template reference: the skeleton and its animation state.</summary>
    public SkeletonAnimator? SkeletonAnimation { get; set; }

    /// <summary>Template reference: draws the skeleton; its sorting order drops at death.</summary>
    public SkeletonDrawer? SkeletonRenderer { get; set; }

    /// <summary>Seconds of red after a hit; 0 or less disables the flash.</summary>
    public float DamageFlashDuration { get; set; } = 0.1f;

    /// <summary>Added once to the renderer's sorting order at death, so bodies drop behind the living.</summary>
    public int DeathSortingOrderOffset { get; set; } = -1;

    public float LeftSideScaleX { get; set; } = 1f;

    /// <summary>Right-side units are mirrored.</summary>
    public float RightSideScaleX { get; set; } = -1f;

    /// <summary>Whether the red flash tints the skeleton now.</summary>
    public bool IsFlashing => flashTintShown;

    /// <summary>Whether the payload slot is kept empty (the payload has left the hand or the hull).</summary>
    public bool IsPayloadHidden => payloadHidden;

    protected string Owner => GetType().Name + " '" + Name + "'";

    /// <summary>The unit shown, as checked when the view initialized.</summary>
    protected UnitActor Unit => Parts.Unit;

    /// <summary>The skeleton's animation state, read afresh since a view may rebuild its skeleton.</summary>
    protected AnimationState State => Parts.Animator.State ?? throw new InvalidOperationException(Owner + " requires an animation state.");

    /// <summary>Set while a sequence plays and the view has not finished it.</summary>
    protected bool AttackSequencePlaying { get; set; }

    /// <summary>Set while the current play of an interrupted sequence finishes.</summary>
    protected bool FinishingInterruptedAttack { get; set; }

    /// <summary>The last entry is done and the final cooldown runs.</summary>
    protected bool WaitingForCooldown => waitingForCooldown;

    protected override void Start()
    {
        if (parts is null)
        {
            InitializeView();
            parts = CheckParts();
        }

        Subscribe(parts);
        PlayState(parts.Unit.State);
    }

    protected override void OnEnable()
    {
        if (parts is { } checkedParts)
        {
            Subscribe(checkedParts);
        }
    }

    /// <summary>Events raised while the view is disabled are missed.</summary>
    protected override void OnDisable()
    {
        Unsubscribe();
        OnViewDisabled();
    }

    /// <summary>The final cooldown runs on scaled time, so it freezes with the game clock.</summary>
    protected override void Update()
    {
        if (!waitingForCooldown)
        {
            return;
        }

        var runtime = GameObject.Runtime ?? throw new InvalidOperationException(Owner + " needs a running engine.");
        cooldownRemaining = MathF.Max(0f, cooldownRemaining - runtime.Time.DeltaTime);
        if (cooldownRemaining <= 0f)
        {
            CompleteAttackSequence();
        }
    }

    /// <summary>Checks the references and the unit, dresses the skeleton and resolves the animations; runs once.</summary>
    protected abstract void InitializeView();

    /// <summary>Shows the animation of a unit state; the death presentation comes first for Dead.</summary>
    protected abstract void PlayState(UnitState state);

    protected abstract void OnAttackSequenceStarted(int shotsBeforeReload, float attackCooldown, bool playInitialAiming);

    protected abstract void OnAttackSequenceCanceled();

    protected abstract void OnAttackSequenceInterrupted(UnitActor unit);

    protected abstract void OnAnimationEvent(TrackEntry entry, TimelineEvent animationEvent);

    /// <summary>Forgets the remembered entries and their listeners, then the shared playback state.</summary>
    protected virtual void ForgetPlayback() => ResetPlayback();

    /// <summary>Stops the attack playback at death, before the death animation starts.</summary>
    protected abstract void StopPlaybackForDeath();

    /// <summary>Further unit events, subscribed after the shared five and before the runtime's callbacks.</summary>
    protected virtual void SubscribeMoreUnitEvents(UnitActor unit)
    {
    }

    protected virtual void UnsubscribeMoreUnitEvents(UnitActor unit)
    {
    }

    protected virtual void OnViewDisabled()
    {
    }

    protected void ResetPlayback()
    {
        AttackSequencePlaying = false;
        FinishingInterruptedAttack = false;
        waitingForCooldown = false;
        cooldownRemaining = 0f;
    }

    /// <summary>Remembers the cooldown a new sequence waits after its last entry.</summary>
    protected void BeginPlayback(float attackCooldown)
    {
        cooldownRemaining = attackCooldown;
        waitingForCooldown = false;
        FinishingInterruptedAttack = false;
        AttackSequencePlaying = true;
    }

    /// <summary>The last entry completed: the report follows the cooldown, at once when none is left.</summary>
    protected void WaitForCooldown()
    {
        waitingForCooldown = true;
        if (cooldownRemaining <= 0f)
        {
            CompleteAttackSequence();
        }
    }

    protected void RequireNonZeroSideScales()
    {
        if (FloatEquality.Approximately(LeftSideScaleX, 0f) || FloatEquality.Approximately(RightSideScaleX, 0f))
        {
            throw new InvalidOperationException(Owner + " requires non-zero side ScaleX values.");
        }
    }

    /// <summary>
    /// Sets the unit's combined skin, back to the setup pose, faces the side and poses the skeleton
    /// with zero time.
    /// </summary>
    protected void Dress(SkeletonAnimator animator, Skin skin, BattleSide side)
    {
        if (animator.Skeleton is not { } skeleton || animator.State is not { } state)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after initialisation.");
        }

        skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
        flashTintShown = false;
        skeleton.ScaleX = side == BattleSide.LeftPlayer ? LeftSideScaleX : RightSideScaleX;
        state.Apply(skeleton);
        animator.Advance(0f);
    }

    /// <summary>The slot that shows a carried payload, or none; it starts shown.</summary>
    protected void SetPayloadSlot(Slot? slot)
    {
        payloadSlot = slot;
        payloadHidden = false;
    }

    /// <summary>Empties the payload slot, and keeps it empty after every update (animations may key it back).</summary>
    protected void HidePayload()
    {
        if (payloadSlot is null)
        {
            return;
        }

        payloadHidden = true;
        payloadSlot.ClearAttachment();
    }

    /// <summary>Lets the animations show the payload again.</summary>
    protected void ShowPayload() => payloadHidden = false;

    /// <summary>Once, on the change to Dead: no flash, no playback, one step back in sorting order, neutral tint.</summary>
    protected void ApplyDeathPresentation()
    {
        if (deathPresentationApplied)
        {
            return;
        }

        deathPresentationApplied = true;
        damageFlashEndTime = 0f;
        StopPlaybackForDeath();
        Parts.Renderer.SortingOrder += DeathSortingOrderOffset;
        SetDarkTint(Color.Black);
    }

    private void CompleteAttackSequence()
    {
        var interrupted = FinishingInterruptedAttack;
        ForgetPlayback();
        if (interrupted)
        {
            Unit.NotifyInterruptedAttackPlaybackCompleted();
        }
        else
        {
            Unit.NotifyAttackSequenceCompleted();
        }
    }

    /// <summary>The references every subclass checks in <see cref="InitializeView"/>, kept once it succeeded.</summary>
    private ViewParts CheckParts()
    {
        if (UnitActor is not { } unit || SkeletonAnimation is not { } animator || SkeletonRenderer is not { } renderer)
        {
            throw new InvalidOperationException(Owner + " requires explicit unit, skeleton and renderer references.");
        }

        return new ViewParts(unit, animator, renderer);
    }

    private void Subscribe(ViewParts checkedParts)
    {
        if (subscribed)
        {
            return;
        }

        var unit = checkedParts.Unit;
        unit.StateChanged += stateChangedHandler;
        unit.Damaged += damagedHandler;
        unit.AttackSequenceStarted += attackStartedHandler;
        unit.AttackSequenceCanceled += attackCanceledHandler;
        unit.AttackSequenceInterrupted += attackInterruptedHandler;
        SubscribeMoreUnitEvents(unit);
        State.EventRaised += animationEventHandler;
        checkedParts.Animator.Updated += skeletonUpdatedHandler;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || parts is not { } checkedParts)
        {
            return;
        }

        var unit = checkedParts.Unit;
        unit.StateChanged -= stateChangedHandler;
        unit.Damaged -= damagedHandler;
        unit.AttackSequenceStarted -= attackStartedHandler;
        unit.AttackSequenceCanceled -= attackCanceledHandler;
        unit.AttackSequenceInterrupted -= attackInterruptedHandler;
        UnsubscribeMoreUnitEvents(unit);
        var animator = checkedParts.Animator;
        if (animator.State is { } state)
        {
            state.EventRaised -= animationEventHandler;
        }

        animator.Updated -= skeletonUpdatedHandler;

        subscribed = false;
    }

    private void HandleStateChanged(UnitStateChange change) => PlayState(change.Current);

    private void HandleAttackSequenceStarted(AttackSequenceStart start) =>
        OnAttackSequenceStarted(start.ShotCount, start.AttackCooldown, start.PlayInitialAiming);

    private void HandleAttackSequenceCanceled(UnitActor unit) => OnAttackSequenceCanceled();

    private void HandleAttackSequenceInterrupted(UnitActor unit) => OnAttackSequenceInterrupted(unit);

    private void HandleAnimationEvent(TrackEntry entry, TimelineEvent animationEvent) => OnAnimationEvent(entry, animationEvent);

    private void HandleDamaged(UnitActor unit, DamageInfo damage)
    {
        if (DamageFlashDuration <= 0f)
        {
            return;
        }

        damageFlashEndTime = GameTimeNow + DamageFlashDuration;
        ApplyFlashTint();
    }

    private void HandleSkeletonUpdated(SkeletonAnimator animator)
    {
        if (payloadHidden && payloadSlot is { } slot)
        {
            slot.ClearAttachment();
        }

        ApplyFlashTint();
    }

    private float GameTimeNow => GameObject.Runtime?.Time.Time ?? 0f;

    /// <summary>
    /// Red while the unit lives and the flash lasts, else neutral. Nothing else writes the dark
    /// tint, so the slots are only walked when the flash turns on or off.
    /// </summary>
    private void ApplyFlashTint()
    {
        var unit = Unit;
        var flashing = unit.IsInitialized && unit.State != UnitState.Dead && GameTimeNow < damageFlashEndTime;
        if (flashing != flashTintShown)
        {
            SetDarkTint(flashing ? FlashTint : Color.Black);
        }
    }

    private void SetDarkTint(Color color)
    {
        flashTintShown = color != Color.Black;
        if (SkeletonAnimation?.Skeleton is not { } skeleton)
        {
            return;
        }

        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].DarkColor = color;
        }
    }

    private ViewParts Parts => parts ?? throw new InvalidOperationException(Owner + " is not initialized.");

    private sealed record ViewParts(UnitActor Unit, SkeletonAnimator Animator, SkeletonDrawer Renderer);
}
