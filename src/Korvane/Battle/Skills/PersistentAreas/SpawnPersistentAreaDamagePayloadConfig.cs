using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>Leaves a persistent area where the impact lands; the area may be of any kind, not only damage.</summary>
[AssetType("SpawnPersistentAreaDamagePayloadConfig")]
public sealed class SpawnPersistentAreaDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private AssetRef<PersistentAreaConfig> area;

    public SpawnPersistentAreaDamagePayloadConfig()
    {
        area = AssetRef<PersistentAreaConfig>.None;
    }

    public PersistentAreaConfig? Area => area.HasValue ? area.Value : null;

    /// <summary>The check each run of the payload makes, made once when the content loads.</summary>
    public override void ValidateBeforeUse()
    {
        if (Area is null)
        {
            throw MissingArea();
        }
    }

    internal InvalidOperationException MissingArea() => new("SpawnPersistentAreaDamagePayloadConfig '" + Name + "' requires an area config.");
}
