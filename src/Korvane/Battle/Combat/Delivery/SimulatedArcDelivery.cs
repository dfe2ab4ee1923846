using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// One shell in flight; the simulation advances it and the projectile presentation reads it every
/// frame. The object is the shell's from its start until it lands or is dropped; after that it is
/// reused for a later shell, so whoever keeps a landed shell's figures copies them.
/// </summary>
public sealed class SimulatedArcDelivery : IFlight
{
    private float elapsed;

    public SimulatedArcDelivery(
        BattleSide side,
        SimulatedArcAttackDeliveryConfig config,
        Vector3 launchPosition,
        Vector3 landingPosition,
        float duration,
        float arcHeight)
    {
        Launch(side, config, launchPosition, landingPosition, duration, arcHeight);
    }

    public BattleSide Side { get; private set; }

    public SimulatedArcAttackDeliveryConfig Config { get; private set; }

    public Vector3 LaunchPosition { get; private set; }

    /// <summary>Fixed at launch: where the target stood when the shell was fired.</summary>
    public Vector3 LandingPosition { get; private set; }

    /// <summary>Flight time in seconds.</summary>
    public float Duration { get; private set; }

    public float ArcHeight { get; private set; }

    /// <summary>From 0 at launch to 1 on landing.</summary>
    public float Progress { get; set; }

    public Vector3 CurrentPosition { get; set; }

    public bool IsComplete => Progress >= 1f;

    /// <summary>Moves the shell on; it peaks at <see cref="ArcHeight"/> above the straight line halfway and ends exactly on the landing point.</summary>
    public void Advance(float deltaTime)
    {
        elapsed = MathF.Min(elapsed + deltaTime, Duration);
        var p = elapsed / Duration;
        Progress = p;
        CurrentPosition = LaunchPosition + (LandingPosition - LaunchPosition) * Math.Clamp(p, 0f, 1f)
            + Vector3.UnitY * (ArcHeight * 4f * p * (1f - p));
    }

    /// <summary>Starts this shell on a new flight, as new.</summary>
    [MemberNotNull(nameof(Config))]
    internal void Launch(
        BattleSide side,
        SimulatedArcAttackDeliveryConfig config,
        Vector3 launchPosition,
        Vector3 landingPosition,
        float duration,
        float arcHeight)
    {
        Side = side;
        Config = config;
        LaunchPosition = launchPosition;
        LandingPosition = landingPosition;
        Duration = duration;
        ArcHeight = arcHeight;
        elapsed = 0f;
        Progress = 0f;
        CurrentPosition = launchPosition;
    }

    /// <summary>Ends the flight on the landing point without an impact.</summary>
    public void Cancel()
    {
        Progress = 1f;
        CurrentPosition = LandingPosition;
    }
}
