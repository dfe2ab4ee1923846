/*
 * Takes one profile per BotDifficultyTier from the shipped 'bot_difficulty' asset and compares
 * each with its lower neighbour, gathering the broken rules into one report.
 */
using Korvane.Battle.AI;

namespace Korvane.Tests.Content;

/// <summary>
/// The shipped difficulty tiers climb: each profile's bot is given at least what the one below has
/// and more energy, so a higher tier never plays a weaker hand than a lower one.
/// </summary>
public sealed class BotTierProfileTests
{
    [Fact]
    public void Each_tier_gets_more_energy_and_no_less_of_anything_else_than_the_tier_below()
    {
        var database = GameContent.Current.Database;
        var difficulty = database.Get<AdaptiveBotDifficultyConfig>("bot_difficulty");
        // GetValues returns the members sorted by their numeric value, so those values decide
        // which tier counts as the one below.
        var tiers = Enum.GetValues<BotDifficultyTier>().Select(difficulty.GetProfile).ToList();
        Assert.Equal(AdaptiveBotDifficultyConfig.TierCount, tiers.Count);
        var failures = new List<string>();
        for (var i = 1; i < tiers.Count; i++)
        {
            var (lower, higher) = (tiers[i - 1], tiers[i]);
            // Captures the current pair and records a failure instead of throwing, so one run
            // lists the faults of all tiers.
            void Expect(bool holds, string what)
            {
                if (!holds)
                {
                    failures.Add($"{higher.Name} against {lower.Name}: {what}");
                }
            }

            // The one strict comparison: equal energy rates fail, while the limits below may stay
            // equal.
            Expect(higher.EnergyRegenerationMultiplier > lower.EnergyRegenerationMultiplier, "energy rate does not rise");
            Expect(higher.MaximumCardLevelReduction <= lower.MaximumCardLevelReduction, "cards are lowered more");
            Expect(higher.UnitDeploymentEvaluationInterval <= lower.UnitDeploymentEvaluationInterval, "cards are weighed less often");
            Expect(higher.SafeAttackConfirmationDuration <= lower.SafeAttackConfirmationDuration, "trenches wait longer before attacking");
            Expect(higher.AttackStrengthAdvantage <= lower.AttackStrengthAdvantage, "trenches want a larger advantage");
            Expect(higher.MaximumCardSavingDuration <= lower.MaximumCardSavingDuration, "cards are saved for longer");
            // Reads as 'if the lower tier has automatic skills, so does the higher'; it fails just
            // when the lower has them and the higher does not.
            Expect(higher.AutomaticSkills || !lower.AutomaticSkills, "skills are given up");
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
