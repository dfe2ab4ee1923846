using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>Every event of one unit and of its effect state, in the order raised, as short lines.</summary>
internal sealed class UnitEventLog
{
    public UnitEventLog(UnitActor unit, bool asView = true)
    {
        unit.StateChanged += change => Lines.Add($"StateChanged({change.Previous}, {change.Current})");
        unit.TargetChanged += change => Lines.Add($"TargetChanged({Name(change.Previous)}, {Name(change.Current)})");
        unit.Damaged += (_, damage) => Lines.Add($"Damaged({damage.Amount})");
        unit.HealthChanged += change => Lines.Add($"HealthChanged({change.Previous}, {change.Current})");
        unit.AttackSequenceCanceled += _ => Lines.Add("AttackSequenceCanceled");
        unit.EngagementEnded += _ => Lines.Add("EngagementEnded");
        unit.Shot += shot => Lines.Add($"Shot({Name(shot.Target)}, {shot.Channel.AnimationEvent})");
        unit.Died += (_, damage) => Lines.Add($"Died({damage.Amount})");
        unit.Initialized += actor => Lines.Add($"Initialized({actor.State})");
        unit.Effects.EffectActivityChanged += (effect, active) => Lines.Add($"EffectActivityChanged({effect.Name}, {active})");
        if (asView)
        {
            // Stands in for the unit's view, which every unit that attacks needs.
            unit.AttackSequenceStarted += start => Lines.Add($"AttackSequenceStarted({start.ShotCount}, {start.AttackCooldown}, {start.PlayInitialAiming})");
            unit.AttackSequenceInterrupted += _ => Lines.Add("AttackSequenceInterrupted");
        }
    }

    public List<string> Lines { get; } = new();

    /// <summary>The lines so far, emptying the log.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }

    private static string Name(object? target) => target?.ToString() ?? "none";
}
