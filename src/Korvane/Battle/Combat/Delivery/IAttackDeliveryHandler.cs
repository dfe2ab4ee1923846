namespace Korvane.Battle.Combat.Delivery;

/// <summary>Carries shots of one exact delivery configuration type to where and when they land.</summary>
internal interface IAttackDeliveryHandler
{
    /// <summary>The exact configuration type served; subclasses are not served.</summary>
    Type ConfigType { get; }

    void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context);
}
