/*
 * Guards the balance of the shipped difficulty tiers by reading the real progression asset and
 * comparing each profile with the one before it. Equal values pass between neighbours, so a tier
 * may leave a knob unchanged but may not make the bot weaker. The direction of each comparison
 * says which way is harder for that knob.
 */
using Korvane.Battle.AI;
using Korvane.Meta.Progression;

namespace Korvane.Tests.Battle.AI;

/// <summary>The shipped tiers: each plays at least as hard as the one below it, on every knob.</summary>
public sealed class AdaptiveBotDifficultyContentTests
{
    [Fact]
    public void Each_shipped_tier_is_at_least_as_strong_as_the_one_below_it()
    {
        var progression = GameContent.Current.Database.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName);
        var difficulty = progression.RequireBotDifficulty();
        // Enum.GetValues returns the tiers in ascending order of value, which the comparison of
        // neighbours relies on.
        var tiers = Enum.GetValues<BotDifficultyTier>().Select(difficulty.GetProfile).ToList();

        // Two tiers sharing one profile would pass the comparisons below, so distinct profiles are
        // checked first.
        Assert.Equal(AdaptiveBotDifficultyConfig.TierCount, tiers.Distinct().Count());
        for (var i = 1; i < tiers.Count; i++)
        {
            var (weaker, stronger) = (tiers[i - 1], tiers[i]);
            var context = $"{weaker.Name} below {stronger.Name}";
            Assert.True(stronger.EnergyRegenerationMultiplier >= weaker.EnergyRegenerationMultiplier, context);
            Assert.True(stronger.MaximumCardLevelReduction <= weaker.MaximumCardLevelReduction, context);
            Assert.True(stronger.UnitDeploymentEvaluationInterval <= weaker.UnitDeploymentEvaluationInterval, context);
            Assert.True(stronger.SkillEvaluationInterval <= weaker.SkillEvaluationInterval, context);
            Assert.True(stronger.AttackStrengthAdvantage <= weaker.AttackStrengthAdvantage, context);
            Assert.True(stronger.MinimumAttackFillRatio <= weaker.MinimumAttackFillRatio, context);
            Assert.True(stronger.MaximumCardSavingDuration <= weaker.MaximumCardSavingDuration, context);
            // Once a tier casts skills by itself, the tiers above it must do so too.
            Assert.True(stronger.AutomaticSkills || !weaker.AutomaticSkills, context);
        }

        // Neighbours may be equal, so without this strict check a flat row of tiers would pass.
        Assert.True(tiers[^1].EnergyRegenerationMultiplier > tiers[0].EnergyRegenerationMultiplier);
    }
}
