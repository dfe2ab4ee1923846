namespace Korvane.Battle.Combat.Delivery;

/// <summary>Something in the air that lands when its progress reaches 1: a shell or a bomb.</summary>
internal interface IFlight
{
    float Progress { get; }

    void Advance(float deltaTime);

    /// <summary>Ends the flight without an impact.</summary>
    void Cancel();
}
