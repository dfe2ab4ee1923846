using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Battle.Bunkers;

/// <summary>
/// The visible gun of a bunker. The bunker's simulation tells it where its target is and when it
/// fired; it changes nothing in the battle. Headless it only keeps what it was last told.
/// </summary>
public sealed class BunkerWeapon : Component
{
    /// <summary>Where the gun last turned to; empty until it first aimed.</summary>
    public Vector3? AimPosition { get; private set; }

    public int ShotsPlayed { get; private set; }

    /// <summary>Every frame in which the closest enemy unit is within the bunker's weapon range.</summary>
    public void AimAt(Vector3 targetPosition) => AimPosition = targetPosition;

    /// <summary>After each hit the damage system accepted.</summary>
    public void PlayShot() => ShotsPlayed++;
}
