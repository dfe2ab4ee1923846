using Korvane.Battle.Bunkers;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Progress;
using Korvane.Engine.Core;

namespace Korvane.Battle.Runtime;

/// <summary>
/// Decides when and how a battle ends: the match timer with its final production phase, the
/// timeout resolution and immediate finishes (surrender, cheats). Every event is raised
/// synchronously inside the call that causes it, so a handler that ends the battle has run
/// before that call returns.
/// </summary>
public sealed class BattleMatchSystem : IDisposable
{
    private readonly BattleMatchConfig config;
    private readonly BattleProgressSystem progress;
    private readonly HashSet<BunkerActor> observedBunkers = new();

    public BattleMatchSystem(BattleMatchConfig matchConfig, BattleProgressSystem progressSystem)
    {
        ArgumentNullException.ThrowIfNull(matchConfig);
        ArgumentNullException.ThrowIfNull(progressSystem);
        matchConfig.Validate();
        config = matchConfig;
        progress = progressSystem;
        RemainingTime = matchConfig.DurationSeconds;
    }

    /// <summary>Raised on every change of <see cref="State"/>, with the previous and the new state.</summary>
    public event Action<BattleMatchState, BattleMatchState>? StateChanged;

    /// <summary>Raised after the change to <see cref="BattleMatchState.ResolvingTimeout"/>, with the winner (empty for a draw).</summary>
    public event Action<BattleSide?>? TimeoutStarted;

    /// <summary>Raised after the change to <see cref="BattleMatchState.ResolvingBunkerDestruction"/>, with the destroyed bunker.</summary>
    public event Action<BunkerActor>? BunkerDestructionStarted;

    /// <summary>Raised once, after the change to <see cref="BattleMatchState.Finished"/>, with the winner (empty for a draw).</summary>
    public event Action<BattleSide?>? Ended;

    public BattleMatchState State { get; private set; } = BattleMatchState.Initializing;

    /// <summary>The winning side; empty while undecided and for a draw.</summary>
    public BattleSide? Winner { get; private set; }

    /// <summary>Seconds left on the match timer; keeps its last value once the match stops running.</summary>
    public float RemainingTime { get; private set; }

    /// <summary>The final phase's multiplier, else 1; keeps its last value once the match stops running.</summary>
    public float ProductionMultiplier { get; private set; } = 1f;

    public void Start()
    {
        if (State != BattleMatchState.Running)
        {
            SetState(BattleMatchState.Running);
        }
    }

    /// <summary>Runs the timer; does nothing unless the match is running.</summary>
    public void Tick(float deltaTime)
    {
        if (!(deltaTime >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time cannot be negative.");
        }

        if (State != BattleMatchState.Running)
        {
            return;
        }

        RemainingTime = MathF.Max(0f, RemainingTime - deltaTime);
        ProductionMultiplier = RemainingTime <= config.AcceleratedProductionRemainingTime ? config.AcceleratedProductionMultiplier : 1f;
        if (RemainingTime <= 0f)
        {
            BeginTimeoutResolution();
        }
    }

    /// <summary>Ends a running match at once (surrender, win and lose cheats); ignored in every other state.</summary>
    public void Finish(BattleSide? winner)
    {
        if (winner is { } side && !Enum.IsDefined(side))
        {
            throw BattleSideExtensions.UnknownSide(side, nameof(winner));
        }

        if (State != BattleMatchState.Running)
        {
            return;
        }

        Winner = winner;
        SetState(BattleMatchState.Finished);
        Ended?.Invoke(winner);
    }

    /// <summary>Called when the timeout cinematic is over.</summary>
    public void CompleteTimeout()
    {
        if (State != BattleMatchState.ResolvingTimeout)
        {
            throw new InvalidOperationException($"Cannot complete timeout resolution while match state is {State}.");
        }

        SetState(BattleMatchState.Finished);
        Ended?.Invoke(Winner);
    }

    /// <summary>Called when the bunker destruction cinematic is over.</summary>
    public void CompleteBunkerDestruction()
    {
        if (State != BattleMatchState.ResolvingBunkerDestruction)
        {
            throw new InvalidOperationException($"Cannot complete bunker destruction while match state is {State}.");
        }

        SetState(BattleMatchState.Finished);
        Ended?.Invoke(Winner);
    }

    /// <summary>Watches the bunker's destruction; the battle root calls it when the bunker registers.</summary>
    public void ObserveBunker(BunkerActor bunker)
    {
        ArgumentNullException.ThrowIfNull(bunker);
        if (!observedBunkers.Add(bunker))
        {
            throw new InvalidOperationException("BunkerActor '" + bunker.Name + "' is already observed by the match.");
        }

        bunker.Destroyed += OnBunkerDestroyed;
    }

    public void UnobserveBunker(BunkerActor bunker)
    {
        if (bunker is not null && observedBunkers.Remove(bunker))
        {
            bunker.Destroyed -= OnBunkerDestroyed;
        }
    }

    /// <summary>Stops watching every bunker; the system's own subscribers are left to their owners.</summary>
    public void Dispose()
    {
        foreach (var bunker in observedBunkers)
        {
            bunker.Destroyed -= OnBunkerDestroyed;
        }

        observedBunkers.Clear();
    }

    /// <summary>The side towards whose enemy the wagon was pushed; a wagon at the centre is a draw.</summary>
    private BattleSide? DetermineWinnerByProgress()
    {
        var left = progress.LeftProgress;
        var right = progress.RightProgress;
        if (FloatEquality.Approximately(left, right))
        {
            return null;
        }

        return left > right ? BattleSide.LeftPlayer : BattleSide.RightPlayer;
    }

    /// <summary>The first bunker destroyed while the match runs decides it; later ones change nothing.</summary>
    private void OnBunkerDestroyed(BunkerActor bunker, DamageInfo damage)
    {
        if (State != BattleMatchState.Running)
        {
            return;
        }

        Winner = bunker.Side.GetOpponent();
        SetState(BattleMatchState.ResolvingBunkerDestruction);
        BunkerDestructionStarted?.Invoke(bunker);
    }

    private void BeginTimeoutResolution()
    {
        if (State != BattleMatchState.Running)
        {
            return;
        }

        // Stored before the state change, so StateChanged handlers can read it.
        Winner = DetermineWinnerByProgress();
        SetState(BattleMatchState.ResolvingTimeout);
        TimeoutStarted?.Invoke(Winner);
    }

    private void SetState(BattleMatchState next)
    {
        var previous = State;
        if (previous == next)
        {
            return;
        }

        State = next;
        StateChanged?.Invoke(previous, next);
    }
}
