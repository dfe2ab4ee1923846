using System.Diagnostics.CodeAnalysis;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Engine.Core;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Meta.Progression;

/// <summary>
/// Trophies, wins, losses and the win-battle chest counter, all kept in the save document.
/// Changes are transactional: saved at once, put back when the save fails, and announced only
/// after a good save. Lives on the persistent Bootstrap object.
/// </summary>
public sealed partial class PlayerProgressionService : Component
{
    private SaveLoadService? saveService;
    private GameResourceService? resourceService;

    /// <summary>Raised last after every saved change.</summary>
    public event Action? Changed;

    public event Action<int>? WinsChanged;

    public event Action<int>? TrophiesChanged;

    /// <summary>Raised with the new 1-based arena level after a saved trophy change moved the player into another arena.</summary>
    public event Action<int>? ArenaLevelChanged;

    public event Action<int>? WinBattleChestProgressChanged;

    /// <summary>Scene reference: the progression rules.</summary>
    public PlayerProgressionConfig? Config { get; set; }

    public string PlayerName => Document().playerName;

    public int Trophies => Document().trophies;

    public int Wins => Document().wins;

    /// <summary>The bot tiers and rating rules of normal battles.</summary>
    public AdaptiveBotDifficultyConfig BotDifficulty => RequireConfig().RequireBotDifficulty();

    public int WinBattleChestProgress => Document().winBattleChestProgress;

    public int WinsPerBattleChest => RequireConfig().WinsPerBattleChest;

    public int WinsToBattleChest => Math.Max(WinsPerBattleChest - WinBattleChestProgress, 0);

    public bool WinBattleChestReady => WinBattleChestProgress >= WinsPerBattleChest;

    public void Initialize(SaveLoadService saveService, GameResourceService resourceService)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        ArgumentNullException.ThrowIfNull(resourceService);
        var config = Config ?? throw new InvalidOperationException("PlayerProgressionService requires a progression config.");
        InitializeArenas(config);
        this.saveService = saveService;
        this.resourceService = resourceService;
        var document = saveService.Data;
        document.winBattleChestProgress = Math.Clamp(document.winBattleChestProgress, 0, config.WinsPerBattleChest);
        saveService.Save();
    }

    /// <summary>
    /// Applies a finished battle's trophies, coins, win or loss and chest step in one saved step
    /// and returns what was applied.
    /// </summary>
    public BattleRewardSummary ApplyBattleResult(BattleOutcome outcome) => Apply(outcome, null, string.Empty);

    /// <summary>
    /// A won tutorial battle: completes the tutorial and applies the victory in the same saved step,
    /// so no crash keeps one without the other. The victory counts only for a new completion:
    /// nothing changes, and the result is null, when the tutorial was already completed.
    /// </summary>
    public BattleRewardSummary? ApplyTutorialVictory(TutorialProgressService tutorials, string tutorialId)
    {
        ArgumentNullException.ThrowIfNull(tutorials);
        return tutorials.IsCompleted(tutorialId) ? null : Apply(BattleOutcome.Victory, tutorials, tutorialId);
    }

    /// <summary>Adds trophies outside a battle (the menu cheats).</summary>
    public void AddTrophies(int amount)
    {
        var document = Document();
        if (amount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Trophy amount must be positive.");
        }

        var before = document.trophies;
        var arenaBefore = ArenaLevel;
        document.trophies = checked(before + amount);
        try
        {
            RequireSave().Save();
        }
        catch
        {
            document.trophies = before;
            throw;
        }

        TrophiesChanged?.Invoke(document.trophies);
        PublishArenaLevelIfChanged(arenaBefore);
        Changed?.Invoke();
    }

    /// <summary>Empties a full win-battle chest counter; false, with nothing changed, when it is not full.</summary>
    public bool ClaimWinBattleChest()
    {
        if (!WinBattleChestReady)
        {
            return false;
        }

        var document = Document();
        var before = document.winBattleChestProgress;
        document.winBattleChestProgress = 0;
        try
        {
            RequireSave().Save();
        }
        catch
        {
            document.winBattleChestProgress = before;
            throw;
        }

        WinBattleChestProgressChanged?.Invoke(0);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The one saved step of every battle result; <paramref name="tutorialId"/> counts only with <paramref name="tutorials"/>.</summary>
    private BattleRewardSummary Apply(BattleOutcome outcome, TutorialProgressService? tutorials, string tutorialId)
    {
        var config = RequireConfig();
        var document = Document();
        var resources = RequireResources();
        var trophiesBefore = document.trophies;
        var winsBefore = document.wins;
        var lossesBefore = document.losses;
        var chestBefore = document.winBattleChestProgress;
        var coinsBefore = resources.Coins;
        var arenaBefore = ArenaLevel;
        TutorialProgressService? completion = null;

        // Counters saturate at the largest value: a long career must never stop a battle from ending.
        int coins;
        try
        {
            int trophyChange;
            int reward;
            switch (outcome)
            {
                case BattleOutcome.Defeat:
                    trophyChange = -DrawInclusive(config.MinimumLossTrophies, config.MaximumLossTrophies);
                    reward = config.CoinsPerLoss;
                    document.losses = AddUpToLimit(document.losses, 1);
                    break;
                case BattleOutcome.Victory:
                    trophyChange = DrawInclusive(config.MinimumWinTrophies, config.MaximumWinTrophies);
                    reward = config.CoinsPerWin;
                    document.wins = AddUpToLimit(document.wins, 1);
                    document.winBattleChestProgress = Math.Min(config.WinsPerBattleChest, AddUpToLimit(chestBefore, 1));
                    break;
                default:
                    trophyChange = 0;
                    reward = config.CoinsPerDraw;
                    break;
            }

            coins = (int)Math.Min(reward, (long)int.MaxValue - coinsBefore);
            resources.AddCoinsWithoutSave(coins);
            document.trophies = (int)Math.Clamp((long)trophiesBefore + trophyChange, 0, int.MaxValue);
            if (tutorials is not null && tutorials.CompleteWithoutSave(tutorialId))
            {
                completion = tutorials;
            }

            RequireSave().Save();
        }
        catch
        {
            document.trophies = trophiesBefore;
            document.wins = winsBefore;
            document.losses = lossesBefore;
            document.winBattleChestProgress = chestBefore;
            resources.RestoreCoinsWithoutSave(coinsBefore);
            completion?.UndoCompleteWithoutSave(tutorialId);
            throw;
        }

        completion?.PublishCompleted(tutorialId);
        if (coins != 0)
        {
            resources.PublishCoinsChanged();
        }

        if (document.trophies != trophiesBefore)
        {
            TrophiesChanged?.Invoke(document.trophies);
        }

        PublishArenaLevelIfChanged(arenaBefore);
        if (document.winBattleChestProgress != chestBefore)
        {
            WinBattleChestProgressChanged?.Invoke(document.winBattleChestProgress);
        }

        if (document.wins != winsBefore)
        {
            WinsChanged?.Invoke(document.wins);
        }

        Changed?.Invoke();
        return new BattleRewardSummary(outcome, document.trophies - trophiesBefore, coins);
    }

    private void PublishArenaLevelIfChanged(int arenaBefore)
    {
        var arena = ArenaLevel;
        if (arena != arenaBefore)
        {
            ArenaLevelChanged?.Invoke(arena);
        }
    }

    /// <summary>Adds <paramref name="amount"/> without passing the largest value a counter holds.</summary>
    private static int AddUpToLimit(int value, int amount) => (int)Math.Min((long)value + amount, int.MaxValue);

    // The engine's integer draw excludes its upper bound.
    private static int DrawInclusive(int minimum, int maximum) => GameRandom.Range(minimum, maximum + 1);

    private SaveLoadService RequireSave() =>
        saveService ?? throw new InvalidOperationException("PlayerProgressionService must be initialized before use.");

    private GameResourceService RequireResources() =>
        resourceService ?? throw new InvalidOperationException("PlayerProgressionService must be initialized before use.");

    private PlayerProgressionConfig RequireConfig() =>
        Config ?? throw new InvalidOperationException("PlayerProgressionService requires a progression config.");

    private PlayerSaveData Document() => RequireSave().Data;
}

/// <summary>What the last battle changed: its outcome, the trophies applied and the coins added.</summary>
public sealed class BattleRewardSummary
{
    public BattleRewardSummary(BattleOutcome outcome, int trophyDelta, int coinsDelta)
    {
        Outcome = outcome;
        TrophyDelta = trophyDelta;
        CoinsDelta = coinsDelta;
    }

    public BattleOutcome Outcome { get; }

    /// <summary>The trophy change actually applied; negative after a defeat.</summary>
    public int TrophyDelta { get; }

    public int CoinsDelta { get; }
}

/// <summary>Carries the last battle's summary from the battle scene to the main menu, which takes it once.</summary>
public static class BattleResultTransition
{
    // Static because the summary outlives the battle scene that makes it; per thread because each
    // engine runs on its own thread and one game's result must not reach another's menu.
    [ThreadStatic]
    private static BattleRewardSummary? pendingResult;

    /// <summary>Stores the summary, replacing one the menu never took.</summary>
    public static void SetPending(BattleRewardSummary result)
    {
        ArgumentNullException.ThrowIfNull(result);
        pendingResult = result;
    }

    public static bool TryConsume([NotNullWhen(true)] out BattleRewardSummary? result)
    {
        result = pendingResult;
        pendingResult = null;
        return result is not null;
    }

    /// <summary>Empties the slot; runs when the game starts.</summary>
    public static void Reset() => pendingResult = null;
}
