using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Global;

namespace Korvane.Battle;

/// <summary>The bot strength of a normal battle: chosen when the battle wakes, rated when it ends.</summary>
public sealed partial class BattleContext
{
    private BotDifficultyAssignment? botDifficultyAssignment;

    /// <summary>The tier and profile the adaptive difficulty chose; empty for the tutorial, whose map names its own bot.</summary>
    public BotDifficultyAssignment? BotDifficultyAssignment => botDifficultyAssignment;

    private static AdaptiveBotDifficultyService BotDifficulty => G.BotDifficulty ?? throw MissingBootstrap();

    /// <summary>Every normal launch is rated, so its bot comes from the player's rating in the current arena.</summary>
    private void SelectBotDifficulty()
    {
        if (launchMode == BattleLaunchMode.Normal)
        {
            botDifficultyAssignment = BotDifficulty.Select(GameMode, Player.ArenaLevel, Player.CurrentArenaBotDifficulty);
        }
    }

    /// <summary>The profile a bot side plays: the tutorial map's own, else the chosen tier's.</summary>
    private BattleBotConfig? BotProfileFor(BattleMapConfig map) =>
        botDifficultyAssignment is { } assignment ? assignment.Profile : map.BotConfig;

    /// <summary>Rates the player before the battle's rewards are applied.</summary>
    private void RecordBotDifficultyResult(BattleOutcome outcome)
    {
        var assignment = botDifficultyAssignment ?? throw new InvalidOperationException("Normal battle requires a bot difficulty assignment.");
        BotDifficulty.RecordResult(assignment, outcome);
    }
}
