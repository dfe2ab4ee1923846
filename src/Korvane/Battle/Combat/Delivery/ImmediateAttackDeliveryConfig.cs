using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>The impact resolves in the same call as the shot.</summary>
[AssetType("ImmediateAttackDeliveryConfig")]
public sealed class ImmediateAttackDeliveryConfig : AttackDeliveryConfig
{
}
