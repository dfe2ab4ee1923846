using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// One bullet in flight: bullets are no objects, only an impact that lands after a countdown.
/// The handler reuses landed entries, so steady fire allocates none.
/// </summary>
internal sealed class PendingLinearImpact
{
    private CombatImpactConfig? impact;

    /// <summary>Seconds until the impact; counts down.</summary>
    public float Remaining { get; set; }

    public CombatImpactConfig Impact => impact!;

    public CombatImpactContext Context { get; private set; }

    public void Reset(float remaining, CombatImpactConfig impactConfig, in CombatImpactContext context)
    {
        Remaining = remaining;
        impact = impactConfig;
        Context = context;
    }

    /// <summary>Lets go of the references so a pooled entry keeps no battle object alive.</summary>
    public void Release()
    {
        impact = null;
        Context = default;
    }
}
