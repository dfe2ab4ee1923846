using Korvane.Battle.Modes;
using Korvane.Global;

namespace Korvane.Battle;

/// <summary>The analytics match of a counted battle: opened when it starts, finished at its end, cancelled when the battle is left early.</summary>
public sealed partial class BattleContext
{
    /// <summary>The tracking service while this battle's analytics match is open.</summary>
    private ZumbraTrackingService? activeMatchTracking;

    /// <summary>Only a normal battle against a bot counts; the tutorial is never reported.</summary>
    private void StartMatchTracking()
    {
        if (launchMode == BattleLaunchMode.Tutorial || !TryGetHumanSide(out _))
        {
            return;
        }

        var tracking = G.Tracking ?? throw MissingBootstrap();
        tracking.StartMatch();
        activeMatchTracking = tracking;
    }

    /// <summary>Reports the end after the bot rating and before the result reaches progression.</summary>
    private void FinishMatchTracking(BattleOutcome outcome)
    {
        var tracking = activeMatchTracking ?? throw new InvalidOperationException("Normal battle requires an open analytics match.");
        tracking.FinishMatch(outcome);
        activeMatchTracking = null;
    }

    /// <summary>A battle left before its end sends and counts nothing.</summary>
    private void CancelMatchTracking()
    {
        if (activeMatchTracking is { } tracking)
        {
            activeMatchTracking = null;
            tracking.CancelMatch();
        }
    }
}
