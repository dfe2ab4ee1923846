/*
 * Aims and casts area skills for one side. Tick does the whole job: a countdown gates it, then
 * each skill the side can cast now is tried at the position of each eligible unit, and the skill
 * and centre covering the most units go to the skill system. Eligible decides both who may be a
 * centre and who counts as covered. The countdown is the one thing remembered between ticks, and
 * it starts at zero, so the first tick with skills enabled already evaluates.
 */
using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills;
using Korvane.Battle.Units;

namespace Korvane.Battle.AI;

/// <summary>
/// An auto-spawn bot's hands: its units come from production, so it only casts skills, every
/// evaluation interval at most, where a castable skill covers the most units. Anchors play no part.
/// </summary>
public sealed class AutoSpawnSkillPlanner : IBattleBotActionPlanner
{
    private readonly BattleSide side;
    private readonly BattleTargetRegistry targets;
    private readonly BattleSkillSystem skills;
    private readonly BattleBotConfig config;
    private float evaluationRemaining;

    public AutoSpawnSkillPlanner(BattleSide side, BattleTargetRegistry targets, BattleSkillSystem skills, BattleBotConfig config)
    {
        this.side = side;
        this.targets = targets;
        this.skills = skills;
        this.config = config;
    }

    public void Tick(float deltaTime, bool unitCardsEnabledByBattle, bool isDefending, float defensiveAnchorX, bool isAttacking, float attackFrontX)
    {
        if (!config.AutomaticSkills)
        {
            return;
        }

        evaluationRemaining -= deltaTime;
        if (evaluationRemaining > 0f)
        {
            return;
        }

        // Restarts from the full interval and drops any overshoot. With an interval of 0.5 and
        // ticks of 0.2, evaluations come every 0.6, and one very long tick still gives a single
        // evaluation.
        evaluationRemaining = config.SkillEvaluationInterval;
        var loadout = skills.GetLoadout(side);
        var area = skills.TargetArea;
        ArtillerySkillConfig? chosen = null;
        var chosenPosition = Vector3.Zero;
        var bestCount = 0;
        for (var s = 0; s < loadout.Count; s++)
        {
            var skill = loadout[s];
            if (!skills.CanCast(side, skill))
            {
                continue;
            }

            var candidates = targets.GetTargets(skill.TargetMode == SkillTargetMode.DamagedAllies ? side : side.GetOpponent());
            var radiusSquared = skill.TargetingRadius * skill.TargetingRadius;
            for (var i = 0; i < candidates.Count; i++)
            {
                var candidate = candidates[i];
                // The area limits the centre only; units counted around it may stand outside.
                if (!Eligible(skill, candidate) || !area.Contains(candidate.TargetPosition))
                {
                    continue;
                }

                var centre = candidate.TargetPosition;
                var count = 0;
                for (var j = 0; j < candidates.Count; j++)
                {
                    var other = candidates[j];
                    var dx = other.TargetPosition.X - centre.X;
                    var dz = other.TargetPosition.Z - centre.Z;
                    // The candidate meets itself here at distance zero, so a valid centre counts
                    // at least 1.
                    if (Eligible(skill, other) && (dx * dx) + (dz * dz) <= radiusSquared)
                    {
                        count++;
                    }
                }

                // Strictly more, across every skill: the earlier skill and candidate keep a tie.
                if (count >= config.MinimumSkillUnitCount && count > bestCount)
                {
                    chosen = skill;
                    chosenPosition = centre;
                    bestCount = count;
                }
            }
        }

        if (chosen is not null)
        {
            // The result is ignored: the countdown has already restarted, so a refused cast waits
            // for the next evaluation.
            skills.TryCast(side, chosen, area.Clamp(chosenPosition));
        }
    }

    /// <summary>
    /// Units that would take no damage from an Enemies skill are left out, so they cannot inflate
    /// its count. For healing, a limit of 0.6 admits a unit at 55 of 100 health but not one at 70.
    /// </summary>
    private bool Eligible(ArtillerySkillConfig skill, ICombatTarget target)
    {
        if (target is not UnitActor unit || !CombatTargetUtility.IsAvailable(unit) || !skill.TargetLayers.Contains(unit.CombatLayer))
        {
            return false;
        }

        return skill.TargetMode switch
        {
            SkillTargetMode.Enemies => unit.DamageMultipliers.GetMultiplier(skill.TargetDamageType) > 0f,
            SkillTargetMode.DamagedAllies => unit.CurrentHealth / unit.Stats.MaxHealth <= config.MaximumHealTargetHealthRatio,
            _ => true,
        };
    }
}
