using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Trenches;
using Korvane.Engine.Core;
using Korvane.Meta.Tutorial;

namespace Korvane.Tutorial;

/// <summary>
/// All the first-battle lesson sees of the battle: its events in the lesson's terms, the one
/// allowed action, the scripted preparation and the rectangles its prompts point at.
/// </summary>
public abstract class FirstBattleTutorialRuntimeBridge : Component
{
    public abstract event Action? CameraDragCompleted;

    /// <summary>Every card played, by either side.</summary>
    public abstract event Action<BattleSide, UnitDeploymentCardConfig>? CardPlayed;

    /// <summary>Every skill cast, by either side, with the tutorial trench when it landed on it.</summary>
    public abstract event Action<BattleSide, ArtillerySkillConfig, TrenchActor?>? SkillCast;

    public abstract event Action<FirstBattleTutorialSquadRole>? SquadDefeated;

    /// <summary>The player's side ordered the attack from the tutorial trench.</summary>
    public abstract event Action? AttackOrdered;

    /// <summary>The bridge's battle is the one running now.</summary>
    public abstract bool IsRuntimeAvailable { get; }

    public abstract bool IsFirstBattleTutorial { get; }

    public abstract BattleSide PlayerSide { get; }

    public abstract TrenchActor TutorialTrench { get; }

    /// <summary>The scripted enemy squads hold the tutorial trench.</summary>
    public abstract bool EnemyDefendersReady { get; }

    public abstract string AttackInstruction { get; }

    public abstract void PrepareTutorial(FirstBattleTutorialConfig tutorialConfig);

    public abstract void SetAllowedAction(FirstBattleTutorialAction action);

    public abstract void RevealSkill(ArtillerySkillConfig skill);

    public abstract void FinishTutorial(bool completed);

    public abstract bool TryGetCardTarget(UnitDeploymentCardConfig card, out TutorialActionTarget target);

    public abstract bool TryGetSkillTarget(ArtillerySkillConfig skill, out TutorialActionTarget target);

    public abstract bool TryGetTrenchTarget(TrenchActor trench, out TutorialActionTarget target);

    public abstract bool TryGetAttackTarget(TrenchActor trench, out TutorialActionTarget target);
}
