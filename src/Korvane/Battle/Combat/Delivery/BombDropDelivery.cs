using System.Numerics;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>One bomb falling; the simulation advances it and the projectile presentation reads it every frame.</summary>
public sealed class BombDropDelivery : IFlight
{
    private float elapsed;

    public BombDropDelivery(BattleSide side, Vector3 launchPosition, Vector3 landingPosition, float duration)
    {
        Side = side;
        LaunchPosition = launchPosition;
        LandingPosition = landingPosition;
        Duration = duration;
        CurrentPosition = launchPosition;
        Progress = 0f;
    }

    public BattleSide Side { get; }

    public Vector3 LaunchPosition { get; }

    /// <summary>Fixed at launch.</summary>
    public Vector3 LandingPosition { get; }

    /// <summary>Fall time in seconds.</summary>
    public float Duration { get; }

    public Vector3 CurrentPosition { get; set; }

    /// <summary>From 0 at launch to 1 on landing.</summary>
    public float Progress { get; set; }

    public bool IsComplete => Progress >= 1f;

    /// <summary>Moves the bomb on along a straight line at constant speed.</summary>
    public void Advance(float deltaTime)
    {
        elapsed = MathF.Min(elapsed + deltaTime, Duration);
        var p = elapsed / Duration;
        CurrentPosition = LaunchPosition + (LandingPosition - LaunchPosition) * Math.Clamp(p, 0f, 1f);
        Progress = p;
    }

    /// <summary>Ends the fall without an impact; the bomb stays where it is.</summary>
    public void Cancel()
    {
        Progress = 1f;
    }
}
