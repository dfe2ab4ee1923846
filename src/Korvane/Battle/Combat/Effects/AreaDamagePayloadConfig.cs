using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Damages every enemy in a disc around the landing point with the full amount.</summary>
[AssetType("AreaDamagePayloadConfig")]
public sealed class AreaDamagePayloadConfig : MultiTargetDamagePayloadConfig
{
    [JsonInclude]
    private float radius;

    public AreaDamagePayloadConfig()
        : base(DamageType.Kinetic)
    {
        radius = 1f;
    }

    public float Radius => radius;

    protected override float Extent => radius;

    protected override string InvalidValuesMessage => "AreaDamagePayloadConfig '" + Name + "' requires a positive radius and damage multiplier.";
}
