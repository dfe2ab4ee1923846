using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>Every event of one unit and of its effect state, in the order raised, as short lines.</summary>
internal sealed class UnitEventLog
{
    public UnitEventLog(UnitActor unit, bool asView = true)
    {
        unit.StateChanged += (_, previous, current) => Lines.Add($"StateChanged({previous}, {current})");
        unit.TargetChanged += (_, previous, current) => Lines.Add($"TargetChanged({Name(previous)}, {Name(current)})");
        unit.Damaged += (_, damage) => Lines.Add($"Damaged({damage.Amount})");
        unit.HealthChanged += (_, previous, current) => Lines.Add($"HealthChanged({previous}, {current})");
        unit.AttackSequenceCanceled += _ => Lines.Add("AttackSequenceCanceled");
        unit.EngagementEnded += _ => Lines.Add("EngagementEnded");
        unit.Shot += (_, target, channel) => Lines.Add($"Shot({Name(target)}, {channel.AnimationEvent})");
        unit.Died += (_, damage) => Lines.Add($"Died({damage.Amount})");
        unit.Initialized += actor => Lines.Add($"Initialized({actor.State})");
        unit.Effects.EffectActivityChanged += (effect, active) => Lines.Add($"EffectActivityChanged({effect.Name}, {active})");
        if (asView)
        {
            // Stands in for the unit's view, which every unit that attacks needs.
            unit.AttackSequenceStarted += (_, shots, cooldown, aiming) => Lines.Add($"AttackSequenceStarted({shots}, {cooldown}, {aiming})");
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
