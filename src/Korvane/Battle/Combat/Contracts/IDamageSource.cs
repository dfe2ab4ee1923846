namespace Korvane.Battle.Combat.Contracts;

/// <summary>Anything that deals damage.</summary>
public interface IDamageSource
{
    BattleSide Side { get; }
}
