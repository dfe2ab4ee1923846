namespace Korvane.Battle.Units.Views;

/// <summary>
/// The names skeleton data for units is authored to. The views play the animations their assets
/// reference rather than looking these up; only <see cref="ShotEvent"/> is matched at run time.
/// </summary>
public static class UnitAnimationContract
{
    /// <summary>The timeline event that marks one shot of a soldier's attack animation.</summary>
    public const string ShotEvent = "shot";

    public const string IdleMovement = "movement/idle";
    public const string RunMovement = "movement/run";
    public const string JumpMovement = "movement/jump";
    public const string DeathMovement = "movement/death";

    public static string GetMovementName(UnitMovementAnimation animation) => animation switch
    {
        UnitMovementAnimation.Idle => IdleMovement,
        UnitMovementAnimation.Run => RunMovement,
        UnitMovementAnimation.Jump => JumpMovement,
        UnitMovementAnimation.Death => DeathMovement,
        _ => throw new ArgumentOutOfRangeException(nameof(animation), animation, "Unknown movement animation."),
    };

    public static string GetAimingName(UnitAttackAnimation animation) => animation switch
    {
        UnitAttackAnimation.Rifle => "aiming/aim-rifle",
        UnitAttackAnimation.Sniper => "aiming/aim-sniper",
        UnitAttackAnimation.Pistol => "aiming/aim-pistol",
        UnitAttackAnimation.Flamethrower => "aiming/aim-flamethrower",
        UnitAttackAnimation.Melee => "aiming/aim-melee",
        UnitAttackAnimation.Grenade => "aiming/aim-grenade",
        UnitAttackAnimation.Machinegun => "aiming/aim-machinegun",
        _ => throw UnknownAttack(animation),
    };

    public static string GetAttackName(UnitAttackAnimation animation) => animation switch
    {
        UnitAttackAnimation.Rifle => "attacks/shoot-rifle",
        UnitAttackAnimation.Sniper => "attacks/shoot-sniper",
        UnitAttackAnimation.Pistol => "attacks/shoot-pistol",
        UnitAttackAnimation.Flamethrower => "attacks/shoot-flamethrower",
        UnitAttackAnimation.Melee => "attacks/strike-melee",
        UnitAttackAnimation.Grenade => "attacks/throw-grenade",
        UnitAttackAnimation.Machinegun => "attacks/shoot-machinegun",
        _ => throw UnknownAttack(animation),
    };

    public static string GetReloadName(UnitAttackAnimation animation) => animation switch
    {
        UnitAttackAnimation.Rifle => "reload/reload-rifle",
        UnitAttackAnimation.Sniper => "reload/reload-sniper",
        UnitAttackAnimation.Pistol => "reload/reload-pistol",
        UnitAttackAnimation.Flamethrower => "reload/reload-flamethrower",
        UnitAttackAnimation.Melee => throw new InvalidOperationException("Melee attack animation does not use a reload animation."),
        UnitAttackAnimation.Grenade => "reload/reload-grenade",
        UnitAttackAnimation.Machinegun => "reload/reload-machinegunner",
        _ => throw UnknownAttack(animation),
    };

    private static ArgumentOutOfRangeException UnknownAttack(UnitAttackAnimation animation) =>
        new(nameof(animation), animation, "Unknown attack animation.");
}

/// <summary>
/// What a unit view offers. Nothing in the game calls the views through it: they follow their
/// unit's events and report shots and the end of sequences back to the unit.
/// </summary>
public interface IUnitAnimationView
{
    /// <summary>Raised with <see cref="UnitAnimationEvent.Shot"/> after every shot the unit accepted.</summary>
    event Action<UnitAnimationEvent>? AnimationEventRaised;

    void PlayMovement(UnitMovementAnimation animation);

    void PlayAttackSequence(UnitAttackAnimation animation, int shotsBeforeReload, float attackCooldown, bool playInitialAiming);

    void StopAttackSequence();
}
