using Korvane.Engine.Animation;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Animates a tank and fires its weapons. Everything plays on one track: aiming and attacking
/// replace the driving animation. Any event of the attack animation that names one of the tank's
/// attack channels is a shot of that weapon, so one play can fire the cannon and the machine gun;
/// every such shot uses one round of the magazine. Tanks pass through trenches and never show a
/// trench state.
/// </summary>
public sealed class TankSpineView : SingleTrackUnitView
{
    private Setup? setup;
    private int attackEventsPerPlay;

    /// <summary>How many attack events one play of the attack animation holds, counted at start-up.</summary>
    public int AttackEventsPerPlay => attackEventsPerPlay;

    /// <summary>What start-up checked and resolved; every later step works on these.</summary>
    private Setup Started => setup ?? throw new InvalidOperationException(Owner + " has not started.");

    protected override void InitializeView()
    {
        var unit = UnitActor ?? throw new InvalidOperationException(Owner + " requires an explicit UnitActor reference.");
        var animator = SkeletonAnimation ?? throw new InvalidOperationException(Owner + " requires an explicit SkeletonAnimator reference.");
        if (SkeletonRenderer is null)
        {
            throw new InvalidOperationException(Owner + " requires an explicit SkeletonDrawer reference.");
        }

        RequireNonZeroSideScales();
        var config = unit.Config;
        if (config.Appearance is not { } presentation || presentation.GetType() != typeof(TankAppearanceConfig))
        {
            throw new InvalidOperationException("UnitConfig '" + config.Name + "' requires a tank appearance config.");
        }

        var tank = (TankAppearanceConfig)presentation;
        if (tank.UnitClass != UnitClass.Tank || config.TrenchInteraction != TrenchInteraction.PassThrough)
        {
            throw new InvalidOperationException("UnitConfig '" + config.Name + "' contains an invalid tank gameplay contract.");
        }

        config.ValidateAttackChannels();
        var (skeleton, state) = ApplyAppearance(tank, unit.Side, animator);
        var run = UnitAnimationReference.Resolve(tank.RunAnimation, skeleton, Owner, "RunAnimation");
        var aiming = UnitAnimationReference.Resolve(tank.AimingAnimation, skeleton, Owner, "AimingAnimation");
        var attack = UnitAnimationReference.Resolve(tank.AttackAnimation, skeleton, Owner, "AttackAnimation");
        AttackClip = attack;
        var death = UnitAnimationReference.Resolve(tank.DeathAnimation, skeleton, Owner, "DeathAnimation");
        setup = new Setup(unit, state, run, aiming, attack, death);
        attackEventsPerPlay = CountAttackEvents(config, attack);
        if (attackEventsPerPlay < 1)
        {
            throw new InvalidOperationException("Tank attack animation '" + attack.Name + "' must contain at least one configured attack event.");
        }
    }

    protected override void PlayState(UnitState state)
    {
        var started = Started;
        var animationState = started.State;
        switch (state)
        {
            case UnitState.Spawning:
            case UnitState.Advancing:
                animationState.Play(MainTrack, started.Run, loop: true);
                break;
            case UnitState.Engaging:
                // The attack sequence owns the track.
                break;
            case UnitState.EnteringTrench:
            case UnitState.HoldingTrench:
            case UnitState.ExitingTrench:
            case UnitState.PreparingTrenchExit:
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' cannot present trench state '{2}'.", nameof(TankSpineView), Name, state));
            case UnitState.Dead:
                ApplyDeathPresentation();
                animationState.Play(MainTrack, started.Death, loop: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown unit state.");
        }
    }

    /// <summary>Aiming when the gun was lowered, then enough attack plays for the magazine, each a cooldown after the previous.</summary>
    protected override void OnAttackSequenceStarted(int shotsBeforeReload, float attackCooldown, bool playInitialAiming)
    {
        if (AttackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " already plays an attack sequence.");
        }

        if (shotsBeforeReload <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(shotsBeforeReload), shotsBeforeReload, "Shots before reload must be greater than zero.");
        }

        if (attackCooldown < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(attackCooldown), attackCooldown, "Attack cooldown cannot be negative.");
        }

        var started = Started;
        var state = started.State;
        var attack = started.Attack;
        TrackHandle first;
        if (playInitialAiming)
        {
            state.Play(MainTrack, started.Aiming, loop: false);
            first = state.Queue(MainTrack, attack, loop: false, delay: 0f);
        }
        else
        {
            first = state.Play(MainTrack, attack, loop: false);
        }

        PlayAttackSequence(state, first, shotsBeforeReload, attackEventsPerPlay, attackCooldown);
    }

    protected override void OnAnimationEvent(TrackEntry entry, TimelineEvent animationEvent)
    {
        var started = Started;
        var unit = started.Unit;
        if (!AttackSequencePlaying
            || !unit.CanProcessAnimationShot
            || !ReferenceEquals(entry.Animation, started.Attack)
            || !unit.Config.TryResolveAttackChannel(animationEvent.Name, out _))
        {
            return;
        }

        unit.NotifyAnimationShot(animationEvent.Name);
    }

    /// <summary>Nothing is reported; the next state change sets the run animation again.</summary>
    protected override void OnAttackSequenceCanceled() => StopAttackPlayback();

    /// <summary>Every event of every event timeline whose name is one of the unit's attack channels.</summary>
    private static int CountAttackEvents(UnitConfig config, AnimationClip clip)
    {
        var count = 0;
        foreach (var timeline in clip.Timelines)
        {
            if (timeline is EventTimeline events)
            {
                foreach (var timelineEvent in events.Events)
                {
                    if (config.TryResolveAttackChannel(timelineEvent.Name, out _))
                    {
                        count++;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The hull skin and the side's colours, in a skin of its own named "tank-{side}". Returns the
    /// skeleton data with the animation state built from it.
    /// </summary>
    private (SkeletonData Data, AnimationState State) ApplyAppearance(TankAppearanceConfig tank, BattleSide side, SkeletonAnimator animator)
    {
        var skeleton = tank.SkeletonDataAsset
            ?? throw new InvalidOperationException("TankAppearanceConfig '" + tank.Name + "' requires a skeleton data asset.");
        animator.Initialize();
        if (!ReferenceEquals(animator.SkeletonData, skeleton))
        {
            throw new InvalidOperationException(
                Owner + " uses skeleton '" + animator.SkeletonData?.Name + "', but TankAppearanceConfig '" + tank.Name + "' requires '" + skeleton.Name + "'.");
        }

        if (animator.Skeleton is null || animator.State is not { } state)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after loading '" + skeleton.Name + "'.");
        }

        var skin = new Skin("tank-" + side);
        AddRequiredSkin(skin, skeleton, tank.BaseSkin, "base", "Tank");
        AddRequiredSkin(skin, skeleton, tank.GetSideSkin(side), "side", "Tank");
        Dress(animator, skin, side);
        return (skeleton, state);
    }

    private sealed record Setup(UnitActor Unit, AnimationState State, AnimationClip Run, AnimationClip Aiming, AnimationClip Attack, AnimationClip Death);
}
