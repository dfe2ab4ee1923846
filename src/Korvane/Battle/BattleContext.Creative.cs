using Korvane.Battle.Creative;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;

namespace Korvane.Battle;

/// <summary>The creative recording tool of classic battles: built with the classic runtime, ticked every frame, disposed at the end.</summary>
public sealed partial class BattleContext
{
    private BattleCreativeManager? creative;

    /// <summary>Scene reference (required in classic battles on a map): the creative recording keys.</summary>
    public BattleCreativeManager? CreativeManager { get; set; }

    /// <summary>Bots play unit cards unless the creative tool's switch is on.</summary>
    private bool BotUnitCardsEnabled => creative is not { DisableBotSpawning: true };

    private void RequireCreative()
    {
        if (GameMode == BattleGameMode.Classic && CreativeManager is null)
        {
            throw new InvalidOperationException("BattleContext requires a BattleCreativeManager.");
        }
    }

    /// <summary>After the classic runtime, with its deployment and skill systems.</summary>
    private void InitializeCreative()
    {
        if (CreativeManager is { } manager && playerRuntime is BattlePlayerRuntime runtime)
        {
            manager.Initialize(runtime.Spawning, runtime.Skills, Combat);
            creative = manager;
        }
    }

    /// <summary>
    /// Reads the match state after the debug keys of the same frame, so a win or lose key pressed
    /// with a creative key stops the cast or spawn.
    /// </summary>
    private void TickCreative() => creative?.Tick(MatchState == BattleMatchState.Running);

    private void DisposeCreative()
    {
        creative?.Dispose();
        creative = null;
    }
}
