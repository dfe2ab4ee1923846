using Korvane.Battle.Deck;
using Korvane.Engine.Core;
using Korvane.Tutorial;
using Steps = Korvane.Tutorial.MainMenuTutorialCoordinator.Steps;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The main menu's four tutorials as the scene authors them, their manager and overlay, and the
/// coordinator that starts them. Every step waits for the coordinator's targets, which it sends
/// only once the step has begun.
/// </summary>
public static class MainMenuTutorialsBuilder
{
    /// <summary>The unit card the deck tutorial asks the player to add: the first one a win unlocks.</summary>
    public const string CardToAddName = "card_machine_gunner";

    public static MainMenuTutorialCoordinator Build(UnitDeploymentCardConfig cardToAdd)
    {
        ArgumentNullException.ThrowIfNull(cardToAdd);
        var overlay = TutorialOverlayBuilder.Build("MainMenuTutorialOverlay");
        var root = new GameObject("MainMenuTutorials");
        var sequences = new List<SceneTutorialSequence?>
        {
            Sequence(
                root,
                TutorialIds.DeckNewUnit,
                Step(Steps.OpenUnits, "You unlocked a new unit! Open your cards"),
                Step(Steps.SelectNewCard, "Tap your new card"),
                Step(Steps.SelectCardButton, "Add it to your deck"),
                Step(Steps.BackFromUnits, "Go back to the menu"),
                Step(Steps.StartBattle, "Now take it into battle")),
            Sequence(
                root,
                TutorialIds.TrophyRoadReward,
                Step(Steps.OpenTrophyRoad, "A reward is waiting: open the trophy road"),
                Step(Steps.ClaimTrophyRoadReward, "Claim your reward")),
            Sequence(
                root,
                TutorialIds.WinBattleChest,
                Step(Steps.OpenWinBattleChest, "Your victory chest is ready: tap it"),
                Step(Steps.OpenChest, "Tap the chest to open it", TutorialSignals.WinBattleChestOpened)),
            Sequence(
                root,
                TutorialIds.CardUpgrade,
                Step(Steps.OpenUnits, "A card can be upgraded: open your cards"),
                Step(Steps.SelectUpgradeableCard, "Tap the card"),
                Step(Steps.UpgradeCard, "Upgrade it to make it stronger", TutorialSignals.DeckCardUpgraded)),
        };

        var manager = root.AddComponent<TutorialManager>();
        manager.Overlay = overlay;
        manager.TutorialSequences = sequences;
        var coordinator = root.AddComponent<MainMenuTutorialCoordinator>();
        coordinator.TutorialManager = manager;
        coordinator.CardToAdd = cardToAdd;
        return coordinator;
    }

    private static SceneTutorialSequence Sequence(GameObject root, string tutorialId, params TutorialStep[] steps)
    {
        var sequence = GameObject.CreateChild("Tutorial " + tutorialId, root.Transform).AddComponent<SceneTutorialSequence>();
        sequence.TutorialId = tutorialId;
        sequence.Steps = new List<TutorialStep?>(steps);
        return sequence;
    }

    // Signal steps point at their target but leave it to the signal to end them.
    private static TutorialStep Step(string name, string instruction, string? completionSignal = null) => new()
    {
        StepName = name,
        Instruction = instruction,
        WaitForStepData = true,
        CompletionSignal = completionSignal,
    };
}
