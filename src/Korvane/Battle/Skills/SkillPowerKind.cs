namespace Korvane.Battle.Skills;

/// <summary>How the card screens label a skill's power.</summary>
public enum SkillPowerKind
{
    Damage = 0,
    Healing = 1,
    Duration = 2,
}
