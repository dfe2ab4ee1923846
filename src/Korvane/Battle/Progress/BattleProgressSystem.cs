using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.Progress;

/// <summary>
/// Moves the wagon by the net count of pushing units near it and reports how far it went. The match
/// system reads the progress at timeout; the combat runtime ticks it after the units of each frame.
/// </summary>
public sealed class BattleProgressSystem
{
    private readonly BattleTargetRegistry targets;
    private readonly BattleWagonActor wagon;
    private readonly float pushDistanceX;
    private readonly float pushSpeedPerUnit;
    private readonly float maximumPushSpeed;

    public BattleProgressSystem(BattleTargetRegistry targets, BattleWagonActor wagon, float pushRadius, float pushSpeedPerUnit, float maximumPushSpeed)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(wagon);

        // Written as the ranges that work, so NaN fails too.
        if (!(pushRadius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pushRadius), pushRadius, "Wagon push distance must be greater than zero.");
        }

        if (!(pushSpeedPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pushSpeedPerUnit), pushSpeedPerUnit, "Wagon push speed per unit must be greater than zero.");
        }

        if (!(maximumPushSpeed > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(maximumPushSpeed), maximumPushSpeed, "Wagon maximum push speed must be greater than zero.");
        }

        this.targets = targets;
        this.wagon = wagon;
        pushDistanceX = pushRadius;
        this.pushSpeedPerUnit = pushSpeedPerUnit;
        this.maximumPushSpeed = maximumPushSpeed;
    }

    /// <summary>Raised with the wagon's normalized position before and after a tick that moved it.</summary>
    public event Action<float, float>? ProgressChanged;

    /// <summary>The wagon's normalized position: how far the left side pushed it towards the right bunker.</summary>
    public float LeftProgress => wagon.NormalizedPosition;

    public float RightProgress => 1f - LeftProgress;

    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time cannot be negative.");
        }

        // A zero frame time (a paused frame) changes nothing, arrows included. A zero net push with
        // time passing still moves by 0, which is what refreshes the arrows.
        if (deltaTime == 0f)
        {
            return;
        }

        var before = wagon.NormalizedPosition;
        var speed = Math.Clamp(pushSpeedPerUnit * CalculateNetPushForce(), -maximumPushSpeed, maximumPushSpeed);
        wagon.Move(speed * deltaTime);
        var after = wagon.NormalizedPosition;
        if (!FloatEquality.Approximately(before, after))
        {
            ProgressChanged?.Invoke(before, after);
        }
    }

    /// <summary>+1 for every left unit and -1 for every right unit that may push and stands within the distance along x.</summary>
    private int CalculateNetPushForce()
    {
        var wagonX = wagon.Position.X;
        var net = 0;
        var units = targets.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit is UnitActor { IsInitialized: false } || !unit.IsAlive
                || !unit.Config.BattlefieldInteractions.Contains(BattlefieldInteractionMask.PushWagon))
            {
                continue;
            }

            // A unit exactly at the distance pushes.
            if (MathF.Abs(unit.TargetPosition.X - wagonX) > pushDistanceX)
            {
                continue;
            }

            net += unit.Side.Pick(1, -1);
        }

        return net;
    }
}
