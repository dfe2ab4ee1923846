namespace Korvane.Battle.Units;

/// <summary>The attack animation set of an appearance.</summary>
public enum UnitAttackAnimation
{
    Rifle = 0,
    Sniper = 1,
    Pistol = 2,
    Flamethrower = 3,
    Melee = 4,
    Grenade = 5,
    Machinegun = 6,
}
