using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>How a hit travels from its shooter to where it lands; the exact type chooses the handler.</summary>
public abstract class AttackDeliveryConfig : Asset
{
}
