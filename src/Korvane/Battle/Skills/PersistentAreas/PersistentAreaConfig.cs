using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>
/// A disc on the ground that lingers after an impact and acts on the units inside it every
/// refresh until its duration runs out. The kind of area is chosen by the asset's exact type.
/// </summary>
public abstract class PersistentAreaConfig : Asset
{
    public abstract float Radius { get; }

    public abstract float Duration { get; }

    public abstract float RefreshInterval { get; }

    public abstract CombatLayerMask AffectedLayers { get; }

    public abstract PersistentAreaPresentationConfig? Presentation { get; }

    /// <summary>How long an area spawned with <paramref name="basePower"/> lasts.</summary>
    internal virtual float GetDuration(float basePower) => Duration;

    /// <summary>Whether the sizes and times are positive and the area has a look; NaN fails too.</summary>
    protected bool HasUsableBase =>
        Radius > 0f
        && Duration > 0f
        && RefreshInterval > 0f
        && Presentation is { VisualPrefab.Length: > 0 };

    protected InvalidOperationException InvalidValues() => new(GetType().Name + " '" + Name + "' contains invalid values.");
}
