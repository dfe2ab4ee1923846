namespace Korvane.Battle.Units;

/// <summary>The visual class of a unit's appearance; the views use it, the simulation never branches on it.</summary>
public enum UnitClass
{
    Rifleman = 0,
    Sniper = 1,
    Officer = 2,
    Flamethrower = 3,
    MachineGunner = 4,
    Tank = 5,
    Melee = 6,
    MachinegunDrone = 7,
    BombDrone = 8,
    Grenadier = 9,
    BombAirplane = 10,
    Zeppelin = 11,
}
