using System.Numerics;

namespace Korvane.Battle.Units;

/// <summary>The unit's half of trenches: entry and exit jumps, holding, and the exit delay of an attack order.</summary>
public sealed partial class UnitActor
{
    private Vector3 trenchJumpStartPosition;
    private float trenchJumpDestinationX;
    private float trenchJumpElapsed;
    private bool trenchJumpInProgress;
    private float trenchExitDelayRemaining;
    private float trenchExitDestinationX;
    private bool trenchExitDelayInProgress;

    /// <summary>The trench accepted the unit: it jumps to the trench's centre.</summary>
    internal void EnterTrench(IUnitTrench trench)
    {
        ArgumentNullException.ThrowIfNull(trench);
        if (currentTrench is not null && !ReferenceEquals(currentTrench, trench))
        {
            throw Failure("' cannot occupy two trenches at once.");
        }

        currentTrench = trench;

        // Entering the same trench again restarts the jump from the ground, not from mid-air.
        CancelTrenchJump();
        BeginTrenchJump(UnitState.EnteringTrench, trench.HorizontalCenter);
    }

    /// <summary>The trench released the unit (captured, disabled, or left): it walks on from where it stands.</summary>
    internal void ExitTrench(IUnitTrench trench)
    {
        if (!ReferenceEquals(trench, currentTrench))
        {
            return;
        }

        CancelAttackSequence();
        CancelTrenchJump();
        currentTrench = null;
        if (IsAlive)
        {
            SetState(UnitState.Advancing);
        }
    }

    /// <summary>The trench's owner ordered an attack: wait <paramref name="exitDelay"/>, then jump out forward.</summary>
    internal void ExitTrenchForAttack(IUnitTrench trench, float exitDelay)
    {
        if (trench is null || !ReferenceEquals(trench, currentTrench))
        {
            throw Failure("' cannot attack from a trench it does not occupy.");
        }

        if (!(exitDelay >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(exitDelay), exitDelay, "Trench exit delay cannot be negative.");
        }

        CancelAttackSequence();
        CancelTrenchJump();
        currentTrench = null;
        trenchExitDelayRemaining = exitDelay;
        trenchExitDelayInProgress = true;
        trenchExitDestinationX = trench.HorizontalCenter + ForwardDirection * (trench.HorizontalHalfWidth + TrenchExitLandingOffset);
        SetState(UnitState.PreparingTrenchExit);
    }

    /// <summary>When the delay runs out the exit jump begins in the same step, so a delay of 0 jumps at the first step.</summary>
    internal void TickTrenchExitDelay(float deltaTime)
    {
        if (!trenchExitDelayInProgress || state != UnitState.PreparingTrenchExit)
        {
            throw Failure("' is not waiting to exit a trench.");
        }

        trenchExitDelayRemaining = MathF.Max(0f, trenchExitDelayRemaining - deltaTime);
        if (trenchExitDelayRemaining > 0f)
        {
            return;
        }

        trenchExitDelayInProgress = false;
        BeginTrenchJump(UnitState.ExitingTrench, trenchExitDestinationX);
    }

    /// <summary>Moves along the jump's parabola; at its end the unit holds the trench or advances.</summary>
    internal void TickTrenchJump(float deltaTime)
    {
        if (!trenchJumpInProgress || (state != UnitState.EnteringTrench && state != UnitState.ExitingTrench))
        {
            throw Failure("' is not in a trench jump state.");
        }

        trenchJumpElapsed = MathF.Min(trenchJumpElapsed + deltaTime, TrenchJumpDuration);
        var t = Math.Clamp(trenchJumpElapsed / TrenchJumpDuration, 0f, 1f);
        var start = trenchJumpStartPosition;
        Transform.Position = new Vector3(
            start.X + (trenchJumpDestinationX - start.X) * t,
            start.Y + (1f - t) * t * 4f * TrenchJumpHeight,
            start.Z);

        if (trenchJumpElapsed < TrenchJumpDuration)
        {
            return;
        }

        trenchJumpInProgress = false;
        SetState(state == UnitState.EnteringTrench ? UnitState.HoldingTrench : UnitState.Advancing);
    }

    private void BeginTrenchJump(UnitState jumpState, float destinationX)
    {
        if (jumpState != UnitState.EnteringTrench && jumpState != UnitState.ExitingTrench)
        {
            throw new ArgumentOutOfRangeException(nameof(jumpState), jumpState, "State is not a trench jump.");
        }

        CancelAttackSequence();
        trenchJumpStartPosition = Transform.Position;
        trenchJumpDestinationX = destinationX;
        trenchJumpElapsed = 0f;
        trenchJumpInProgress = true;
        SetState(jumpState);
    }

    /// <summary>Back to the jump's start height, keeping x and z; the state is left to the caller.</summary>
    private void CancelTrenchJump()
    {
        if (!trenchJumpInProgress)
        {
            return;
        }

        var position = Transform.Position;
        position.Y = trenchJumpStartPosition.Y;
        Transform.Position = position;
        trenchJumpInProgress = false;
    }

    private void CancelTrenchExitDelay()
    {
        trenchExitDelayRemaining = 0f;
        trenchExitDelayInProgress = false;
    }
}
