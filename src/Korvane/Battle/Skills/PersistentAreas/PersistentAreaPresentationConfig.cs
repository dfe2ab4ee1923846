using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Audio;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>The look and loop sound of a persistent area, shown by the effect presenter from its start to its end.</summary>
[AssetType("PersistentAreaPresentationConfig")]
public sealed class PersistentAreaPresentationConfig : Asset
{
    /// <summary>Name of the object template shown over the area.</summary>
    [JsonInclude]
    private string? visualPrefab;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 visualScale;

    [JsonInclude]
    private SoundId loopSound;

    [JsonInclude]
    private SoundLoopChannel loopChannel;

    public PersistentAreaPresentationConfig()
    {
        visualPrefab = null;
        visualScale = Vector3.One;
        loopSound = SoundId.None;
        loopChannel = SoundLoopChannel.Gas;
    }

    public string? VisualPrefab => visualPrefab;

    public Vector3 VisualScale => visualScale;

    public SoundId LoopSound => loopSound;

    public SoundLoopChannel LoopChannel => loopChannel;
}
