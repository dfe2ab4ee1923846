namespace Korvane.Battle.Combat.Contracts;

public static class CombatLayerMaskExtensions
{
    /// <summary>The one layer test of the battle: every layer filter (targeting, areas, payloads, skills) uses it.</summary>
    public static bool Contains(this CombatLayerMask mask, CombatLayer layer) => ((int)mask >> (int)layer & 1) != 0;
}
