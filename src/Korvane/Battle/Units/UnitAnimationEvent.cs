namespace Korvane.Battle.Units;

/// <summary>What a unit view reports after its unit accepted a shot event.</summary>
public enum UnitAnimationEvent
{
    Shot = 0,
}
