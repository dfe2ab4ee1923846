namespace Korvane.Battle.Maps;

/// <summary>What happens to the battle scene's placeholder map when the real one is spawned.</summary>
public enum LegacyMapHandling
{
    /// <summary>The placeholder is only deactivated.</summary>
    Disable = 0,

    /// <summary>Deactivated, then destroyed.</summary>
    Destroy = 1,
}
