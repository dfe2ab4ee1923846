namespace Korvane.Battle.Skills;

/// <summary>Auto-spawn battles: skills cost nothing but their cooldown, whatever cost the card shows.</summary>
public sealed class CooldownOnlySkillCostPolicy : ISkillCostPolicy
{
    public bool UsesEnergy => false;

    public bool IsValidCost(int cost) => true;

    public bool CanSpend(BattleSide side, int cost) => true;

    public bool TrySpend(BattleSide side, int cost) => true;
}
