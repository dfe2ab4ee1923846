/*
 * Runs auras through a whole battle step instead of ticking an aura system directly. One scene
 * step hands out the effect, and the deaths that follow take it away without a further step.
 */
using Korvane.Tests.Battle.Units.Actor;

namespace Korvane.Tests.Battle.Units.Effects;

/// <summary>Auras as the battle runs them: units register, and the combat step refreshes their auras.</summary>
public sealed class BattleAuraTests : IDisposable
{
    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void Two_officers_give_a_soldier_between_them_their_shared_effect_once_until_both_are_gone()
    {
        var officer = arena.Create(ActorContent.Officer, x: 0f);
        var second = arena.Create(ActorContent.Officer, x: 3f);
        var soldier = arena.Create(ActorContent.Rifleman, x: 1.5f);
        var changes = new List<bool>();
        soldier.Effects.EffectActivityChanged += (_, active) => changes.Add(active);

        arena.Scene.Step();

        // The soldier is 1.5 from both officers, yet the range multiplier is 1.2 and not 1.2 * 1.2
        // = 1.44, because a shared effect counts once.
        Assert.Equal(1.2f, soldier.Effects.AttackRangeMultiplier, 5);
        officer.ReceiveDamage(Hits.Of(1000f));
        Assert.True(soldier.Effects.IsActive(ActorContent.CommandEffect));
        second.ReceiveDamage(Hits.Of(1000f));
        Assert.False(soldier.Effects.IsActive(ActorContent.CommandEffect));
        Assert.Equal(new[] { true, false }, changes);
    }
}
