namespace Korvane.Battle.Combat.Delivery;

/// <summary>A request to show one falling bomb, with the look its delivery configures.</summary>
public readonly struct BombDropPresentationRequest
{
    public BombDropPresentationRequest(BombDropAttackDeliveryConfig config, BombDropDelivery delivery)
    {
        Config = config;
        Delivery = delivery;
    }

    public BombDropAttackDeliveryConfig Config { get; }

    public BombDropDelivery Delivery { get; }
}
