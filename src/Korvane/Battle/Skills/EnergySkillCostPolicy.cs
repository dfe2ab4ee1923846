using Korvane.Battle.Energy;

namespace Korvane.Battle.Skills;

/// <summary>Classic battles: a cast spends the side's battle energy.</summary>
public sealed class EnergySkillCostPolicy : ISkillCostPolicy
{
    private readonly BattleEnergySystem energy;

    public EnergySkillCostPolicy(BattleEnergySystem energy)
    {
        this.energy = energy ?? throw new ArgumentNullException(nameof(energy));
    }

    public bool UsesEnergy => true;

    /// <summary>A skill that costs nothing or more than a side can ever hold is a content fault.</summary>
    public bool IsValidCost(int cost) => cost >= 1 && cost <= energy.MaximumEnergy;

    public bool CanSpend(BattleSide side, int cost) => energy.CanSpend(side, cost);

    public bool TrySpend(BattleSide side, int cost) => energy.TrySpend(side, cost);
}
