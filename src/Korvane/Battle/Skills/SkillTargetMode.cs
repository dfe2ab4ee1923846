namespace Korvane.Battle.Skills;

/// <summary>Which units a skill is meant for; the bots aim by it.</summary>
public enum SkillTargetMode
{
    Enemies = 0,
    DamagedAllies = 1,
    EnemiesIgnoringDamageResistance = 2,
}
