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
        if (IsCompleted(tutorialId))
        {
            return false;
        }

        CompletedIds().Add(tutorialId);
        try
        {
            RequireSave().Save();
        }
        catch
        {
            CompletedIds().Remove(tutorialId);
            throw;
        }

        Completed?.Invoke(tutorialId);
        return true;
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
