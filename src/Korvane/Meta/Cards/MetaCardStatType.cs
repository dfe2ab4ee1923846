namespace Korvane.Meta.Cards;

/// <summary>What one stat row of a card shows.</summary>
public enum MetaCardStatType
{
    Health = 0,
    Damage = 1,
    AttackRange = 2,
    MovementSpeed = 3,
    UnitsPerWave = 4,
    DamageType = 5,
    Cooldown = 6,
    Radius = 7,
    Healing = 8,
    Duration = 9,
}
