using Korvane.Battle.Modes;
using Korvane.Battle.Trenches;

namespace Korvane.Battle;

/// <summary>The human side's single frontline Attack order, when the scene asks for it.</summary>
public sealed partial class BattleContext
{
    /// <summary>Scene data: the human side orders its trenches through one frontline Attack button.</summary>
    public bool UseFrontlineTrenchCommands { get; set; }

    /// <summary>Built when the battle wakes, for a classic battle with one human side on a map with trenches.</summary>
    public FrontlineTrenchCommands? FrontlineCommands { get; private set; }

    public bool UsesFrontlineTrenchCommands(BattleSide side) => FrontlineCommands is { } commands && commands.Side == side;

    /// <summary>Refused outside a running match and for a side the frontline commands do not belong to.</summary>
    public bool TryOrderFrontlineAttack(BattleSide side) =>
        MatchState == BattleMatchState.Running
        && UsesFrontlineTrenchCommands(side)
        && FrontlineCommands!.TryOrderAttack();

    private void BuildFrontlineCommands()
    {
        if (UseFrontlineTrenchCommands
            && GameMode == BattleGameMode.Classic
            && Map is { } root
            && root.TrenchesLeftToRight.Count > 0
            && TryGetHumanSide(out var side))
        {
            FrontlineCommands = new FrontlineTrenchCommands(root.TrenchesLeftToRight, side);
        }
    }

    private void DisposeFrontlineCommands() => FrontlineCommands?.Dispose();
}
