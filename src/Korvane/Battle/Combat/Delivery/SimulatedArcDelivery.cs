using System.Numerics;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>One shell in flight; the simulation advances it and the projectile presentation reads it every frame.</summary>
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
        Side = side;
        Config = config;
        LaunchPosition = launchPosition;
        LandingPosition = landingPosition;
        Duration = duration;
        ArcHeight = arcHeight;
        Progress = 0f;
        CurrentPosition = launchPosition;
    }

    public BattleSide Side { get; }

    public SimulatedArcAttackDeliveryConfig Config { get; }

    public Vector3 LaunchPosition { get; }

    /// <summary>Fixed at launch: where the target stood when the shell was fired.</summary>
    public Vector3 LandingPosition { get; }

    /// <summary>Flight time in seconds.</summary>
    public float Duration { get; }

    public float ArcHeight { get; }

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

    /// <summary>Ends the flight on the landing point without an impact.</summary>
    public void Cancel()
    {
        Progress = 1f;
        CurrentPosition = LandingPosition;
    }
}
