namespace Korvane.Battle.Combat.Contracts;

/// <summary>A set of combat layers; the bit of a layer is 1 shifted left by the layer's value.</summary>
[Flags]
public enum CombatLayerMask
{
    None = 0,
    Ground = 1,
    Air = 2,
    All = 3,
}
