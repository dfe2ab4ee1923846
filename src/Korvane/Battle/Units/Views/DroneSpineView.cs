using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Animation;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Animates flying units and fires their weapon on the "shoot" events of the attack animation.
/// One track, no aiming and no reload; the drone hovers in its idle animation between attack plays.
/// The view loads its appearance's skeleton into its skeleton component when it starts, so one drone
/// object template can show any drone appearance. A carried bomb is gone for good after the first
/// accepted shot.
/// </summary>
public sealed class DroneSpineView : SingleTrackUnitView
{
    /// <summary>The skeleton's shot key; the unit is told the contract's "shot" instead.</summary>
    public const string ShotEvent = "shoot";

    private Setup? setup;

    /// <summary>What start-up checked and resolved; every later step works on these.</summary>
    private Setup Started => setup ?? throw new InvalidOperationException(Owner + " has not started.");

    protected override void InitializeView()
    {
        var unit = UnitActor;
        var animator = SkeletonAnimation;
        if (unit is null || animator is null || SkeletonRenderer is null)
        {
            throw new InvalidOperationException(Owner + " requires explicit unit, skeleton and renderer references.");
        }

        RequireNonZeroSideScales();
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
        var (skeleton, pose, state) = ApplyAppearance(drone, unit.Side, animator);
        var idle = DroneAppearanceConfig.ResolveAnimation(skeleton, drone.IdleAnimation, Owner, "idle");
        var run = DroneAppearanceConfig.ResolveAnimation(skeleton, drone.RunAnimation, Owner, "run");
        var attack = DroneAppearanceConfig.ResolveAnimation(skeleton, drone.AttackAnimation, Owner, "attack");
        var death = DroneAppearanceConfig.ResolveAnimation(skeleton, drone.DeathAnimation, Owner, "death");
        setup = new Setup(unit, state, idle, run, attack, death);
        AttackClip = attack;
        SetPayloadSlot(null);
        if (!string.IsNullOrWhiteSpace(drone.PayloadSlot))
        {
            SetPayloadSlot(pose.FindSlot(drone.PayloadSlot)
                ?? throw new InvalidOperationException("Drone skeleton does not contain payload slot '" + drone.PayloadSlot + "'."));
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
                if (!AttackSequencePlaying)
                {
                    animationState.Play(MainTrack, started.Idle, loop: true);
                }

                break;
            case UnitState.EnteringTrench:
            case UnitState.HoldingTrench:
            case UnitState.ExitingTrench:
            case UnitState.PreparingTrenchExit:
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' cannot present trench state '{2}'.", nameof(DroneSpineView), Name, state));
            case UnitState.Dead:
                ApplyDeathPresentation();
                animationState.Play(MainTrack, started.Death, loop: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown unit state.");
        }
    }

    /// <summary>Enough attack plays for the magazine, each a cooldown after the previous; no aiming.</summary>
    protected override void OnAttackSequenceStarted(int shotsBeforeReload, float attackCooldown, bool playInitialAiming)
    {
        if (shotsBeforeReload <= 0 || AttackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " received an invalid attack sequence.");
        }

        if (attackCooldown < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(attackCooldown), attackCooldown, "Attack cooldown cannot be negative.");
        }

        var started = Started;
        var attack = started.Attack;
        var shotsPerPlay = attack.CountEvents(ShotEvent);
        if (shotsPerPlay < 1)
        {
            throw new InvalidOperationException("Drone attack animation '" + attack.Name + "' must contain at least one 'shoot' event.");
        }

        var state = started.State;
        PlayAttackSequence(state, state.Play(MainTrack, attack, loop: false), shotsBeforeReload, shotsPerPlay, attackCooldown);
    }

    protected override void OnAnimationEvent(TrackEntry entry, TimelineEvent animationEvent)
    {
        var started = Started;
        if (!AttackSequencePlaying
            || !started.Unit.CanProcessAnimationShot
            || !ReferenceEquals(entry.Animation, started.Attack)
            || !string.Equals(animationEvent.Name, ShotEvent, StringComparison.Ordinal))
        {
            return;
        }

        if (started.Unit.NotifyAnimationShot(UnitAnimationContract.ShotEvent))
        {
            // Never shown again: the drone carries one bomb.
            HidePayload();
        }
    }

    /// <summary>A drone that still lives shows its state's animation again at once.</summary>
    protected override void OnAttackSequenceCanceled()
    {
        StopAttackPlayback();
        var unit = Started.Unit;
        if (unit.IsInitialized && unit.State != UnitState.Dead)
        {
            PlayState(unit.State);
        }
    }

    /// <summary>
    /// Loads the appearance's skeleton into the component (replacing any built before) and dresses
    /// it in "drone-{side}": the body, the side's colours and the additional skins in order. Returns
    /// the skeleton data with the posed skeleton and the animation state built from it.
    /// </summary>
    private (SkeletonData Data, Skeleton Pose, AnimationState State) ApplyAppearance(DroneAppearanceConfig drone, BattleSide side, SkeletonAnimator animator)
    {
        var skeleton = drone.SkeletonDataAsset
            ?? throw new InvalidOperationException("DroneAppearanceConfig '" + drone.Name + "' requires a skeleton data asset.");
        animator.SkeletonData = skeleton;
        animator.InitialSkinName = drone.BaseSkin;
        animator.Reinitialize();
        if (animator.Skeleton is not { } pose || animator.State is not { } state)
        {
            throw new InvalidOperationException(Owner + " has no skeleton or animation state after loading '" + skeleton.Name + "'.");
        }

        var skin = new Skin("drone-" + side);
        AddRequiredSkin(skin, skeleton, drone.BaseSkin, "base", "Drone");
        AddRequiredSkin(skin, skeleton, drone.GetSideSkin(side), "side", "Drone");
        var additional = drone.AdditionalSkins;
        for (var i = 0; i < additional.Count; i++)
        {
            AddRequiredSkin(skin, skeleton, additional[i], "additional[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]", "Drone");
        }

        Dress(animator, skin, side);
        return (skeleton, pose, state);
    }

    /// <summary>The drone hovers in idle through the final cooldown.</summary>
    protected override void OnLastAttackEntryCompleted()
    {
        var started = Started;
        started.State.Play(MainTrack, started.Idle, loop: true);
    }

    private sealed record Setup(UnitActor Unit, AnimationState State, AnimationClip Idle, AnimationClip Run, AnimationClip Attack, AnimationClip Death);
}
