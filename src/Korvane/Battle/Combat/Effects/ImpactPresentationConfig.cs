using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Audio;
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
}
