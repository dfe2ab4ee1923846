using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Flights waiting for their impact, walked from the newest to the oldest.</summary>
internal sealed class PendingFlights<TFlight>
    where TFlight : class, IFlight
{
    private readonly CombatEffectSystem combatEffects;
    private readonly List<(TFlight Flight, CombatImpactConfig Impact, CombatImpactContext Context)> pending = new();

    public PendingFlights(CombatEffectSystem combatEffects)
    {
        this.combatEffects = combatEffects;
    }

    public int Count => pending.Count;

    public void Add(TFlight flight, CombatImpactConfig impact, in CombatImpactContext context) => pending.Add((flight, impact, context));

    /// <summary>Moves every flight on; those that arrive apply their impact, then <paramref name="landed"/> hears of them.</summary>
    public void Tick(float deltaTime, Action<TFlight>? landed)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            // An impact may have ended the match and cleared the list under the walk.
            if (i >= pending.Count)
            {
                continue;
            }

            var (flight, impact, context) = pending[i];
            flight.Advance(deltaTime);
            if (flight.Progress < 1f)
            {
                continue;
            }

            pending.RemoveAt(i);
            combatEffects.Apply(impact, context);
            landed?.Invoke(flight);
        }
    }

    /// <summary>Ends every flight without an impact; the presentation sees them complete.</summary>
    public void Clear()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            pending[i].Flight.Cancel();
        }

        pending.Clear();
    }
}
