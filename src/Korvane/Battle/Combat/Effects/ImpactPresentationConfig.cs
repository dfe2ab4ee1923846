using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Audio;
using Korvane.Battle.Combat.Effects.Visuals;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Combat.Effects;

/// <summary>The look and sound of an impact, shown by the effect presenter; the simulation only passes it on.</summary>
[AssetType("ImpactPresentationConfig")]
public sealed class ImpactPresentationConfig : Asset
{
    /// <summary>Name of the object template shown at the impact; none shows nothing.</summary>
    [JsonInclude]
    private string? visualPrefab;

    [JsonInclude]
    private SoundId soundId;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 scale;

    [JsonInclude]
    private float lifetime;

    public ImpactPresentationConfig()
    {
        visualPrefab = null;
        soundId = SoundId.None;
        scale = Vector3.One;
        lifetime = 3f;
    }

    public string? VisualPrefab => visualPrefab;

    public SoundId SoundId => soundId;

    public Vector3 Scale => scale;

    /// <summary>Seconds the shown effect lives.</summary>
    public float Lifetime => lifetime;

    /// <summary>
    /// What the effect presenter needs of a look it is asked to show. Checked when the content
    /// loads and again when a battle starts, so no impact of a running battle meets a broken look.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        if (string.IsNullOrEmpty(visualPrefab) && soundId == SoundId.None)
        {
            throw new InvalidOperationException("ImpactPresentationConfig '" + Name + "' requires a visual prefab or sound.");
        }

        if (!(lifetime > 0f))
        {
            throw new InvalidOperationException("ImpactPresentationConfig '" + Name + "' requires a positive lifetime.");
        }

        if (!string.IsNullOrEmpty(visualPrefab) && !CombatEffectVisuals.Contains(visualPrefab))
        {
            throw new InvalidOperationException("ImpactPresentationConfig '" + Name + "' names no combat effect visual '" + visualPrefab + "'.");
        }
    }
}
