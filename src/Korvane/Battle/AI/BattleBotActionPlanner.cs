/*
 * Spends one side's skills and unit cards, ending a tick at the first skill chosen or card played.
 * Tick runs two countdowns and gives skills precedence; when no skill is chosen and the deck is
 * due, EvaluateDeck plays a card or remembers one as the intent to save energy for. The intent is
 * three fields that belong together: TryStartCardIntent sets them and ClearCardIntent resets them.
 * The caller supplies the tactical picture, namely whether the side defends or attacks and where,
 * which decides the skills allowed and the targets that count.
 */
using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.AI;

/// <summary>
/// A classic bot's hands: every so often it casts the ready skill that covers the most units, and
/// plays a unit card, saving energy for a chosen card while the wait stays short. A small army
/// rebuilds with its cheapest ground card; a large one plays its hand at random.
/// </summary>
/// <remarks>
/// Every play and cast is asked first (<see cref="BattleDeckSystem.CanPlay"/>,
/// <see cref="BattleSkillSystem.CanCast"/>), so the bot never sets off the refusal a player hears.
/// </remarks>
public sealed class BattleBotActionPlanner : IBattleBotActionPlanner
{
    /// <summary>
    /// Counts living ground units: with 5 the bot still picks by recovery order, with 6 it picks at
    /// random.
    /// </summary>
    public const int GroundArmySizeBeforeRandomSelection = 6;

    private readonly BattleSide side;
    private readonly BattleDeckSystem deck;
    private readonly BattleEnergySystem energy;
    private readonly BattleTargetRegistry targets;
    private readonly BattleBotConfig config;
    private readonly BattleSkillSystem skills;

    // The battle's stream: the random card choice draws from it, so a seed replays the bot too.
    private readonly SeededRandom random;

    /// <summary>
    /// Null when the bot is not saving; the next two fields mean something only while this is set.
    /// </summary>
    private UnitDeploymentCardConfig? cardIntent;
    /// <summary>
    /// The selection rule that picked the intent. When the army crosses the size threshold the rule
    /// changes, and EvaluateDeck drops an intent made under the other one.
    /// </summary>
    private bool cardIntentUsesRandomSelection;
    private float cardIntentRemaining;
    /// <summary>
    /// Both countdowns start at zero, so the first tick evaluates skills and cards without waiting.
    /// </summary>
    private float deckEvaluationRemaining;
    private float skillEvaluationRemaining;

    public BattleBotActionPlanner(
        BattleSide side,
        BattleDeckSystem deckSystem,
        BattleEnergySystem energySystem,
        BattleTargetRegistry targets,
        BattleBotConfig config,
        BattleSkillSystem skillSystem,
        SeededRandom random)
    {
        this.side = side;
        deck = deckSystem ?? throw new ArgumentNullException(nameof(deckSystem));
        energy = energySystem ?? throw new ArgumentNullException(nameof(energySystem));
        this.targets = targets ?? throw new ArgumentNullException(nameof(targets));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        skills = skillSystem ?? throw new ArgumentNullException(nameof(skillSystem));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        // Runs last because it reads config, and throws from the constructor so that no planner
        // exists with values Tick cannot work with.
        ValidateConfiguration();
    }

    /// <summary>The card the bot is saving energy for, if any.</summary>
    internal UnitDeploymentCardConfig? CardIntent => cardIntent;

    /// <summary>
    /// Advances the timers, then tries skills, then cards. A skill choice ends the tick before the
    /// deck is looked at.
    /// </summary>
    public void Tick(float deltaTime, bool unitCardsEnabledByBattle, bool isDefending, float defensiveAnchorX, bool isAttacking, float attackFrontX)
    {
        // A negative step would lengthen the countdowns instead of running them down.
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Bot delta time cannot be negative.");
        }

        var unitCards = unitCardsEnabledByBattle && config.AutomaticUnitCards;
        if (config.AutomaticSkills)
        {
            skillEvaluationRemaining -= deltaTime;
        }

        // Losing unit cards forgets the intent, so no old wait resumes when they return. The deck
        // countdown merely stands still meanwhile.
        if (!unitCards)
        {
            ClearCardIntent();
        }
        else
        {
            deckEvaluationRemaining -= deltaTime;
            // The saving wait runs on every tick, though EvaluateDeck reads it only when the deck
            // is due.
            if (cardIntent is not null)
            {
                cardIntentRemaining -= deltaTime;
            }
        }

        // Remembers that this tick's search found nothing, so the deck branch below does not
        // repeat it with the same inputs.
        var skillsTried = false;
        if (config.AutomaticSkills && skillEvaluationRemaining <= 0f)
        {
            skillEvaluationRemaining = config.SkillEvaluationInterval;
            if (TryHandleReadySkill(isDefending, defensiveAnchorX, isAttacking, attackFrontX))
            {
                // The deck countdown has run down but is not restarted here, so a card evaluation
                // that was due stays due on the next tick.
                return;
            }

            skillsTried = true;
        }

        if (!unitCards || deckEvaluationRemaining > 0f)
        {
            return;
        }

        deckEvaluationRemaining = config.UnitDeploymentEvaluationInterval;
        // A due deck asks for skills first even when the skill countdown is still running, and
        // leaves that countdown untouched. If a skill is chosen, the deck has already restarted
        // its own countdown and waits a full interval.
        if (!skillsTried && config.AutomaticSkills && TryHandleReadySkill(isDefending, defensiveAnchorX, isAttacking, attackFrontX))
        {
            return;
        }

        EvaluateDeck();
    }

    /// <summary>
    /// The heal ratio must stay below 1, so a unit at full health never qualifies for healing. The
    /// positive intervals keep evaluations from coming due on every tick.
    /// </summary>
    private void ValidateConfiguration()
    {
        // Written as the ranges that work, so a value that is not a number fails too.
        var valid = config.UnitDeploymentEvaluationInterval > 0f
            && config.SkillEvaluationInterval > 0f
            && config.MinimumSkillUnitCount > 0
            && config.MaximumHealTargetHealthRatio > 0f && config.MaximumHealTargetHealthRatio < 1f
            && config.MaximumCardSavingDuration > 0f;
        if (!valid)
        {
            throw new InvalidOperationException("BattleBotConfig '" + config.Name + "' contains invalid action planning values.");
        }
    }

    /// <summary>True when a skill was chosen, even when its cast was then refused.</summary>
    private bool TryHandleReadySkill(bool isDefending, float defensiveAnchorX, bool isAttacking, float attackFrontX)
    {
        var loadout = skills.GetLoadout(side);
        ArtillerySkillConfig? chosen = null;
        var chosenPosition = Vector3.Zero;
        var bestCount = 0;
        for (var i = 0; i < loadout.Count; i++)
        {
            var skill = loadout[i];
            // Only the cooldown is asked at this point. CanCast comes after the choice, so a skill
            // that is refused for another reason can still win the comparison and hold back cards
            // for this tick.
            if (skills.GetCooldownRemaining(side, skill) > 0f || !IsSkillTacticallyAllowed(skill, isDefending, isAttacking))
            {
                continue;
            }

            var count = FindBestSkillTarget(skill, defensiveAnchorX, attackFrontX, out var position);

            // Strictly more: the earlier skill keeps a tie.
            if (count >= config.MinimumSkillUnitCount && count > bestCount)
            {
                chosen = skill;
                chosenPosition = position;
                bestCount = count;
            }
        }

        if (chosen is null)
        {
            return false;
        }

        // The intent goes even if the cast below is refused, so the next deck evaluation chooses
        // afresh.
        ClearCardIntent();
        if (skills.CanCast(side, chosen))
        {
            skills.TryCast(side, chosen, chosenPosition);
        }

        return true;
    }

    /// <summary>
    /// The two restricted modes are those whose targets are measured from a tactical position:
    /// healing from the defensive anchor, resistance-ignoring attacks from the attack front. Each
    /// is tried only while the caller reports that situation.
    /// </summary>
    private static bool IsSkillTacticallyAllowed(ArtillerySkillConfig skill, bool isDefending, bool isAttacking) => skill.TargetMode switch
    {
        SkillTargetMode.DamagedAllies => isDefending,
        SkillTargetMode.EnemiesIgnoringDamageResistance => isAttacking,
        _ => true,
    };

    /// <summary>
    /// The eligible target inside the target area with the most eligible targets within the skill's
    /// radius (itself included); the first in registry order keeps a tie. Returns that count.
    /// </summary>
    private int FindBestSkillTarget(ArtillerySkillConfig skill, float defensiveAnchorX, float attackFrontX, out Vector3 bestPosition)
    {
        // Healing looks among the bot's own units, every other mode among the opponent's.
        var aimedSide = skill.TargetMode == SkillTargetMode.DamagedAllies ? side : side.GetOpponent();
        var candidates = targets.GetTargets(aimedSide);
        var area = skills.TargetArea;
        var radiusSquared = skill.TargetingRadius * skill.TargetingRadius;
        var bestCount = 0;
        bestPosition = Vector3.Zero;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            // Only the centre has to lie inside the target area. The inner loop also counts
            // eligible units beyond its edge.
            if (!IsEligibleSkillTarget(skill, candidate, defensiveAnchorX, attackFrontX) || !area.Contains(candidate.TargetPosition))
            {
                continue;
            }

            var centre = candidate.TargetPosition;
            var count = 0;
            for (var j = 0; j < candidates.Count; j++)
            {
                var other = candidates[j];
                if (!IsEligibleSkillTarget(skill, other, defensiveAnchorX, attackFrontX))
                {
                    continue;
                }

                // Distance is taken on X and Z, ignoring height, and compared squared to spare a
                // root. With radius 3, an offset of (2, 2) gives 8 against 9 and counts; (3, 1)
                // gives 10 and does not.
                var dx = other.TargetPosition.X - centre.X;
                var dz = other.TargetPosition.Z - centre.Z;
                if ((dx * dx) + (dz * dz) <= radiusSquared)
                {
                    count++;
                }
            }

            if (count > bestCount)
            {
                bestCount = count;
                bestPosition = area.Clamp(centre);
            }
        }

        return bestCount;
    }

    /// <summary>Live units only (bunkers are never skill targets) on a layer the skill reaches, then the mode's own rule.</summary>
    private bool IsEligibleSkillTarget(ArtillerySkillConfig skill, ICombatTarget target, float defensiveAnchorX, float attackFrontX)
    {
        if (target is not UnitActor unit || !CombatTargetUtility.IsAvailable(unit) || !skill.TargetLayers.Contains(unit.CombatLayer))
        {
            return false;
        }

        // Healing needs both low health and a place within the detection distance of the defensive
        // anchor, on either side of it. IsSkillTacticallyAllowed lets an unknown mode through, so
        // it is here that one throws, once a live unit on a reachable layer is tested.
        return skill.TargetMode switch
        {
            SkillTargetMode.Enemies => unit.DamageMultipliers.GetMultiplier(skill.TargetDamageType) > 0f,
            SkillTargetMode.DamagedAllies => unit.CurrentHealth / unit.Stats.MaxHealth <= config.MaximumHealTargetHealthRatio
                && MathF.Abs(unit.TargetPosition.X - defensiveAnchorX) <= config.MovingThreatDetectionDistance,
            SkillTargetMode.EnemiesIgnoringDamageResistance => IsNearAttackFront(unit, attackFrontX, skill.TargetingRadius),
            _ => throw new ArgumentOutOfRangeException("TargetMode", skill.TargetMode, "Unknown skill target mode."),
        };
    }

    /// <summary>From one skill radius behind the attack front up to the detection distance ahead of it.</summary>
    private bool IsNearAttackFront(UnitActor enemy, float attackFrontX, float skillRadius)
    {
        // Multiplying by the forward direction makes distance along the side's own advance
        // positive, whichever way it faces. With the front at X 10 and direction -1, an enemy at X
        // 7 is 3 ahead; a skill radius of 2 would still accept one at X 12.
        var ahead = (enemy.TargetPosition.X - attackFrontX) * side.GetForwardDirection();
        return ahead >= -skillRadius && ahead <= config.MovingThreatDetectionDistance;
    }

    /// <summary>
    /// Deals with an existing intent first, then picks a new card, plays it if possible, else saves
    /// for it, and as a last resort plays something affordable.
    /// </summary>
    private void EvaluateDeck()
    {
        var hand = deck.GetHand(side);
        var useRandomCardSelection = CountAliveGroundUnits() >= GroundArmySizeBeforeRandomSelection;
        // An intent is stale once its card has left the hand or the army size calls for the other
        // selection rule.
        if (cardIntent is not null && (!ContainsCard(hand, cardIntent) || cardIntentUsesRandomSelection != useRandomCardSelection))
        {
            ClearCardIntent();
        }

        if (cardIntent is { } intent)
        {
            // Tried before the wait is checked, so the card goes out as soon as it is playable,
            // even ahead of the estimate.
            if (deck.CanPlay(side, intent) && deck.TryPlay(side, intent))
            {
                ClearCardIntent();
                return;
            }

            // Nothing else is played while the wait lasts, since a cheaper card would spend the
            // energy being saved.
            if (cardIntentRemaining > 0f)
            {
                return;
            }

            // The wait is over and the card still could not be played, so any playable card may
            // take its place. If there is none, the code goes on to a new choice, which may be the
            // same card again.
            ClearCardIntent();
            if (TryPlayAffordableCard(hand, useRandomCardSelection))
            {
                return;
            }
        }

        // Affordability is ignored here on purpose of the choice itself: a card beyond the present
        // energy can win and become the intent.
        var card = SelectCard(hand, requireAffordable: false, useRandomCardSelection);
        if (card is null)
        {
            return;
        }

        if (deck.CanPlay(side, card) && deck.TryPlay(side, card))
        {
            return;
        }

        if (TryStartCardIntent(card, useRandomCardSelection))
        {
            return;
        }

        // Reached when saving would take too long, so the bot settles for a card it can play now.
        TryPlayAffordableCard(hand, useRandomCardSelection);
    }

    /// <summary>
    /// Bunkers and air units do not count, so a side with only those still rebuilds by recovery
    /// order.
    /// </summary>
    private int CountAliveGroundUnits()
    {
        var own = targets.GetTargets(side);
        var count = 0;
        for (var i = 0; i < own.Count; i++)
        {
            if (own[i] is UnitActor unit && CombatTargetUtility.IsAvailable(unit) && unit.CombatLayer == CombatLayer.Ground)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Compares by reference, so another card object with an equal id does not keep an intent
    /// alive.
    /// </summary>
    private static bool ContainsCard(IReadOnlyList<UnitDeploymentCardConfig> hand, UnitDeploymentCardConfig card)
    {
        for (var i = 0; i < hand.Count; i++)
        {
            if (ReferenceEquals(hand[i], card))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// At random: each eligible card in turn replaces the choice with chance 1/k, a uniform pick in
    /// one pass. Otherwise the best recovery card among the ground-unit cards, else among all.
    /// </summary>
    private UnitDeploymentCardConfig? SelectCard(IReadOnlyList<UnitDeploymentCardConfig> hand, bool requireAffordable, bool useRandomCardSelection)
    {
        UnitDeploymentCardConfig? chosen = null;
        if (useRandomCardSelection)
        {
            var eligible = 0;
            for (var i = 0; i < hand.Count; i++)
            {
                var card = hand[i];
                if (requireAffordable && !deck.CanPlay(side, card))
                {
                    continue;
                }

                eligible++;
                // With three eligible cards the first is taken for certain, then survives with
                // chances 1/2 and 2/3, which makes 1/3. One number is drawn per eligible card, so
                // changing the number or order of these calls changes how a seed replays.
                if (random.Range(0, eligible) == 0)
                {
                    chosen = card;
                }
            }

            return chosen;
        }

        UnitDeploymentCardConfig? anyCard = null;
        for (var i = 0; i < hand.Count; i++)
        {
            var card = hand[i];
            if (requireAffordable && !deck.CanPlay(side, card))
            {
                continue;
            }

            if (anyCard is null || IsBetterRecoveryCard(card, anyCard))
            {
                anyCard = card;
            }

            // A card without a unit fails the ground test and can be returned only through
            // anyCard.
            if (card.Unit?.CombatLayer == CombatLayer.Ground && (chosen is null || IsBetterRecoveryCard(card, chosen)))
            {
                chosen = card;
            }
        }

        return chosen ?? anyCard;
    }

    /// <summary>Cheaper first, then more units, then the ordinally smaller id.</summary>
    private static bool IsBetterRecoveryCard(UnitDeploymentCardConfig candidate, UnitDeploymentCardConfig current)
    {
        // At equal cost, 3 units beat 2, but a cheaper card beats both whatever its count. A full
        // tie returns false, which keeps the card met earlier in the hand.
        if (candidate.EnergyCost != current.EnergyCost)
        {
            return candidate.EnergyCost < current.EnergyCost;
        }

        if (candidate.UnitCount != current.UnitCount)
        {
            return candidate.UnitCount > current.UnitCount;
        }

        return string.CompareOrdinal(candidate.Id, current.Id) < 0;
    }

    /// <summary>
    /// False means either that no card was playable or that the deck refused the play; the caller
    /// goes on in both cases.
    /// </summary>
    private bool TryPlayAffordableCard(IReadOnlyList<UnitDeploymentCardConfig> hand, bool useRandomCardSelection)
    {
        var card = SelectCard(hand, requireAffordable: true, useRandomCardSelection);
        return card is not null && deck.TryPlay(side, card);
    }

    /// <summary>The wait is measured at the base regeneration rate, without the bot's or the match's multipliers.</summary>
    private bool TryStartCardIntent(UnitDeploymentCardConfig card, bool useRandomCardSelection)
    {
        // A card costing 5 with 2 energy in hand and 0.5 regenerated per second gives a wait of 6.
        // If energy already suffices but the play was refused, the wait is 0 and the card gets one
        // more try at the next deck evaluation.
        var wait = MathF.Max(0f, card.EnergyCost - energy.GetCurrent(side)) / energy.RegenerationPerSecond;
        // Negated so that a wait that is not a number is rejected too: zero regeneration gives 0/0
        // when nothing is lacking, and infinity when something is.
        if (!(wait <= config.MaximumCardSavingDuration))
        {
            return false;
        }

        cardIntent = card;
        cardIntentRemaining = wait;
        cardIntentUsesRandomSelection = useRandomCardSelection;
        return true;
    }

    private void ClearCardIntent()
    {
        cardIntent = null;
        cardIntentUsesRandomSelection = false;
        cardIntentRemaining = 0f;
    }
}
