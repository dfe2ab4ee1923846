using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// Damages every enemy in a strip that starts at the shooter and runs its attack range forward
/// (a flamethrower's flame). Skills have no attack range, so they cannot carry it; the range comes
/// with each shot and is checked there.
/// </summary>
[AssetType("ForwardAreaDamagePayloadConfig")]
public sealed class ForwardAreaDamagePayloadConfig : MultiTargetDamagePayloadConfig
{
    [JsonInclude]
    private float halfWidth;

    public ForwardAreaDamagePayloadConfig()
        : base(DamageType.Fire)
    {
        halfWidth = 0.9f;
    }

    public float HalfWidth => halfWidth;

    protected override float Extent => halfWidth;

    protected override string InvalidValuesMessage => "ForwardAreaDamagePayloadConfig '" + Name + "' contains invalid values.";
}
