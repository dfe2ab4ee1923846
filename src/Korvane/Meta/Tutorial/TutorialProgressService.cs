using Korvane.Meta.Save;

namespace Korvane.Tutorial;

/// <summary>The tutorial ids the game stores once a tutorial is completed; compared ordinally.</summary>
public static class TutorialIds
{
    public const string FirstBattle = "battle.first";
    public const string DeckNewUnit = "meta.deck.new_unit";
    public const string TrophyRoadReward = "meta.trophy_road.reward";
    public const string WinBattleChest = "meta.chest.win_battle";
    public const string CardUpgrade = "meta.card.upgrade";
}

/// <summary>Which tutorials the player has completed (the save document's <c>completedTutorialIds</c>).</summary>
public sealed class TutorialProgressService
{
    private SaveLoadService? saveService;

    /// <summary>Raised with the id after a completion was saved.</summary>
    public event Action<string>? Completed;

    public void Initialize(SaveLoadService saveService)
    {
        if (this.saveService is not null)
        {
            throw new InvalidOperationException("TutorialProgressService is already initialized.");
        }

        ArgumentNullException.ThrowIfNull(saveService);
        this.saveService = saveService;
    }

    public bool IsCompleted(string tutorialId)
    {
        RequireId(tutorialId);
        return CompletedIds().Contains(tutorialId, StringComparer.Ordinal);
    }

    /// <summary>Records a completion; false, with nothing saved, when it was already recorded.</summary>
    public bool Complete(string tutorialId)
    {
        if (!CompleteWithoutSave(tutorialId))
        {
            return false;
        }

        try
        {
            RequireSave().Save();
        }
        catch
        {
            UndoCompleteWithoutSave(tutorialId);
            throw;
        }

        PublishCompleted(tutorialId);
        return true;
    }

    /// <summary>
    /// Records a completion in memory only, for a service that saves it with its own change; false,
    /// with nothing changed, when it was already recorded.
    /// </summary>
    public bool CompleteWithoutSave(string tutorialId)
    {
        if (IsCompleted(tutorialId))
        {
            return false;
        }

        CompletedIds().Add(tutorialId);
        return true;
    }

    /// <summary>Takes back a completion that a failed joint save had recorded.</summary>
    public void UndoCompleteWithoutSave(string tutorialId)
    {
        RequireId(tutorialId);
        CompletedIds().Remove(tutorialId);
    }

    /// <summary>Announces a completion once it was saved.</summary>
    public void PublishCompleted(string tutorialId)
    {
        RequireId(tutorialId);
        Completed?.Invoke(tutorialId);
    }

    private static void RequireId(string tutorialId)
    {
        if (string.IsNullOrWhiteSpace(tutorialId))
        {
            throw new ArgumentException("Tutorial id is required.", nameof(tutorialId));
        }
    }

    private SaveLoadService RequireSave() =>
        saveService ?? throw new InvalidOperationException("TutorialProgressService is not initialized.");

    private List<string> CompletedIds() => RequireSave().Data.completedTutorialIds;
}
