using Korvane.Battle.Combat.Delivery;

namespace Korvane.Battle;

/// <summary>The presenter that shows every bullet, shell and bomb the combat runtime fires.</summary>
public sealed partial class BattleContext
{
    /// <summary>Scene reference (required unless the battle runs on a bare field): shot traces and projectile visuals, handed to the combat runtime.</summary>
    public ShotTracePresenter? ShotTracePresenter { get; set; }

    private void ValidateShotTracePresenter()
    {
        if (ShotTracePresenter is null)
        {
            throw new InvalidOperationException("BattleContext requires a ShotTracePresenter.");
        }
    }

    /// <summary>The presenter for the combat runtime; a map battle's streaks face the battle camera unless the scene gave it another.</summary>
    private ShotTracePresenter? ShotTracesForBattle()
    {
        var presenter = ShotTracePresenter;
        if (presenter is not null && BareBattlefield is null && presenter.BattleCamera is null)
        {
            presenter.BattleCamera = BattlefieldCamera!.BattleCamera;
        }

        return presenter;
    }
}
