using System.Numerics;

namespace Korvane.Battle.Combat.Effects;

/// <summary>A request to show an impact's look at a point.</summary>
public readonly struct CombatImpactPresentationRequest
{
    public CombatImpactPresentationRequest(ImpactPresentationConfig presentation, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        Presentation = presentation;
        Position = position;
    }

    public ImpactPresentationConfig Presentation { get; }

    public Vector3 Position { get; }
}
