using Korvane.Battle.Bunkers;
using Korvane.Battle.Maps;

namespace Korvane.Battle;

/// <summary>The end cinematics that fill the wait between a timeout or a destroyed bunker and the match's finish.</summary>
public sealed partial class BattleContext
{
    private BattleTimeoutSequencePresenter? cinematics;

    /// <summary>Scene reference (required unless the battle runs on a bare field): plays the end cinematics.</summary>
    public BattleTimeoutSequencePresenter? TimeoutSequencePresenter { get; set; }

    private void RequireCinematics()
    {
        if (TimeoutSequencePresenter is null)
        {
            throw new InvalidOperationException("BattleContext requires a BattleTimeoutSequencePresenter.");
        }
    }

    /// <summary>
    /// The presenter takes the spawned map's wagon, and is checked with it: the scene holds no
    /// wagon of its own before the map is there.
    /// </summary>
    private void BindCinematics(BattleMapRoot root)
    {
        var presenter = TimeoutSequencePresenter!;
        presenter.BindWagon(root.Wagon!, root.WagonRenderer!);
        presenter.ValidateConfiguration();
        cinematics = presenter;
    }

    /// <summary>A bare field has no cinematic to wait for, so its resolution is over at once.</summary>
    private void PlayTimeoutCinematic()
    {
        if (cinematics is { } presenter)
        {
            presenter.Play(Match.CompleteTimeout);
        }
        else
        {
            Match.CompleteTimeout();
        }
    }

    private void PlayBunkerCinematic(BunkerActor bunker)
    {
        if (cinematics is { } presenter)
        {
            presenter.PlayBunkerDestruction(bunker, Match.CompleteBunkerDestruction);
        }
        else
        {
            Match.CompleteBunkerDestruction();
        }
    }

    private void StopCinematics() => cinematics?.Stop();
}
