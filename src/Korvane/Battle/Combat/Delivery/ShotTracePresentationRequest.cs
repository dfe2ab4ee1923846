using System.Numerics;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>A request to show one bullet's trace, whose head reaches the impact point when the simulated impact lands.</summary>
public readonly struct ShotTracePresentationRequest
{
    public ShotTracePresentationRequest(ShotTracePresentationConfig presentation, Vector3 sourcePosition, Vector3 targetPosition, float flightDuration)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        if (!(flightDuration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(flightDuration), flightDuration, "Flight duration must be positive.");
        }

        Presentation = presentation;
        SourcePosition = sourcePosition;
        TargetPosition = targetPosition;
        FlightDuration = flightDuration;
    }

    public ShotTracePresentationConfig Presentation { get; }

    /// <summary>The muzzle: the shooter's shot-trace origin.</summary>
    public Vector3 SourcePosition { get; }

    /// <summary>The impact point.</summary>
    public Vector3 TargetPosition { get; }

    /// <summary>Seconds until the simulated impact.</summary>
    public float FlightDuration { get; }
}
