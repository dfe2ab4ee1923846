/*
 * Checks how UnitEffectState combines effects and reports their starts and ends, then which effect
 * and aura assets are accepted on load. The state tests share one state and a list of event lines
 * that its handler fills, and call Add, Remove and Clear with plain strings as sources. The asset
 * tests build JSON texts, load them and compare the validation messages.
 */
using System.Globalization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Tests.Battle.Units.Actor;

namespace Korvane.Tests.Battle.Units.Effects;

/// <summary>A unit's active effects: each counts once however many sources apply it.</summary>
public sealed class UnitEffectStateTests
{
    private readonly UnitEffectState state = new();
    private readonly List<string> events = new();

    public UnitEffectStateTests()
    {
        // The handler reads the multipliers at the moment of the event, so each line also shows
        // whether the totals were already updated when listeners were told.
        state.EffectActivityChanged += (effect, active) =>
            events.Add($"{effect.Name} {active}: range {state.AttackRangeMultiplier}, taken {state.DamageTakenMultiplier}");
    }

    [Fact]
    public void Effects_multiply_and_a_second_source_of_an_active_effect_changes_nothing()
    {
        state.Add(ActorContent.CommandEffect, "officer");
        state.Add(ActorContent.LongRange, "area");
        state.Add(ActorContent.CommandEffect, "captain");

        // 1.2 * 1.5 = 1.8. Counting the captain as well would give 2.16, and the third Add raises
        // no event either.
        Assert.Equal(1.8f, state.AttackRangeMultiplier, 5);
        Assert.Equal(2, events.Count);

        // Remove returns true because this source did apply the effect, but the captain still
        // holds it, so the total stays the same.
        Assert.True(state.Remove(ActorContent.CommandEffect, "officer"));
        Assert.True(state.IsActive(ActorContent.CommandEffect));
        Assert.Equal(1.8f, state.AttackRangeMultiplier, 5);

        Assert.True(state.Remove(ActorContent.CommandEffect, "captain"));
        Assert.False(state.IsActive(ActorContent.CommandEffect));
        Assert.Equal(1.5f, state.AttackRangeMultiplier, 5);
        Assert.Equal("effect_range_12 False: range 1.5, taken 1", events[^1]);
    }

    [Fact]
    public void One_source_applies_an_effect_once_at_a_time()
    {
        state.Add(ActorContent.Cover, "trench");

        var failure = Assert.Throws<InvalidOperationException>(() => state.Add(ActorContent.Cover, "trench"));

        Assert.Equal("Source already applies UnitEffectConfig 'effect_cover'.", failure.Message);
        Assert.True(state.Remove(ActorContent.Cover, "trench"));
        // Once the source has withdrawn the effect it may apply it again, so the refusal concerns
        // only a source that is still active.
        state.Add(ActorContent.Cover, "trench");
    }

    [Fact]
    public void Removing_what_is_not_applied_is_a_silent_false()
    {
        state.Add(ActorContent.Cover, "trench");
        // Drops the line logged by the Add above, so that the empty list at the end speaks for the
        // Remove calls alone.
        events.Clear();

        Assert.False(state.Remove(null, "trench"));
        Assert.False(state.Remove(ActorContent.Cover, null));
        Assert.False(state.Remove(ActorContent.LongRange, "trench"));
        Assert.False(state.Remove(ActorContent.Cover, "another trench"));
        Assert.False(state.IsActive(null));

        Assert.Empty(events);
        Assert.Equal(0.5f, state.DamageTakenMultiplier);
    }

    [Fact]
    public void Missing_arguments_are_refused()
    {
        Assert.Throws<ArgumentNullException>("effect", () => state.Add(null!, "trench"));
        Assert.Throws<ArgumentNullException>("source", () => state.Add(ActorContent.Cover, null!));
        Assert.Empty(events);
    }

    [Fact]
    public void Clear_drops_every_effect_before_it_reports_any_end()
    {
        state.Add(ActorContent.Cover, "trench");
        state.Add(ActorContent.LongRange, "area");
        events.Clear();

        state.Clear();
        // The second call finds nothing to end and must add no further event lines.
        state.Clear();

        // Both lines read range 1, taken 1. If the effects were dropped one by one, the first line
        // would still show range 1.5 from the second effect.
        Assert.Equal(new[] { "effect_cover False: range 1, taken 1", "effect_range_15 False: range 1, taken 1" }, events);
        Assert.Equal((1f, 1f, 1f), (state.DamageDealtMultiplier, state.DamageTakenMultiplier, state.AttackRangeMultiplier));
        state.Add(ActorContent.Cover, "trench");
        Assert.Equal(0.5f, state.DamageTakenMultiplier);
    }

    /// <summary>
    /// Zero is allowed only for damage taken, where it means no damage gets through; for damage
    /// dealt and range it is refused, as are negative values.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, true)]
    [InlineData(0.5f, 2f, 0.1f, true)]
    [InlineData(0f, 1f, 1f, false)]
    [InlineData(1f, -0.1f, 1f, false)]
    [InlineData(1f, 1f, 0f, false)]
    [InlineData(-1f, 1f, 1f, false)]
    public void An_effect_needs_positive_dealt_and_range_multipliers_and_a_taken_one_of_at_least_zero(float dealt, float taken, float range, bool valid)
    {
        // The invariant culture keeps the decimal point. A culture with a decimal comma would
        // write 0,5 and break the JSON.
        var json = string.Create(
            CultureInfo.InvariantCulture,
            $$"""{"$type": "UnitEffectConfig", "damageDealtMultiplier": {{dealt}}, "damageTakenMultiplier": {{taken}}, "attackRangeMultiplier": {{range}}}""");
        var files = new[] { ("effects/effect.json", json) };

        if (valid)
        {
            TestAssets.Load(files).Get<UnitEffectConfig>("effect").Validate();
        }
        else
        {
            // Validation already runs during loading, so a bad effect never reaches Get; its
            // message is found in the inner exception.
            var failure = Assert.Throws<AssetLoadException>(() => TestAssets.Load(files));
            Assert.Equal("UnitEffectConfig 'effect' contains invalid multipliers.", failure.InnerException?.Message);
        }
    }

    /// <summary>
    /// Each row spoils one thing: no effect, an effect that is itself invalid, then a zero radius,
    /// a zero interval and an empty layer mask.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "UnitAuraConfig"}""", "UnitAuraConfig 'aura' requires an effect.")]
    [InlineData("""{"$type": "UnitAuraConfig", "effect": "broken"}""", "UnitEffectConfig 'broken' contains invalid multipliers.")]
    [InlineData("""{"$type": "UnitAuraConfig", "effect": "fine", "radius": 0}""", "UnitAuraConfig 'aura' contains invalid values.")]
    [InlineData("""{"$type": "UnitAuraConfig", "effect": "fine", "refreshInterval": 0}""", "UnitAuraConfig 'aura' contains invalid values.")]
    [InlineData("""{"$type": "UnitAuraConfig", "effect": "fine", "affectedLayers": "None"}""", "UnitAuraConfig 'aura' contains invalid values.")]
    public void An_aura_needs_a_valid_effect_a_reach_an_interval_and_layers(string auraJson, string message)
    {
        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.LoadFromTexts(
            new[]
            {
                ("effects/fine.json", """{"$type": "UnitEffectConfig"}"""),
                ("effects/aura.json", auraJson),
                ("effects/broken.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 0}"""),
            },
            GameContent.CreateRegistry()));

        // The invalid broken.json is loaded in every row and would fail the load by itself, so the
        // check looks for the message under aura.json.
        Assert.Contains("aura.json: " + message, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_aura_has_the_default_reach_interval_and_layers()
    {
        var aura = new UnitAuraConfig();

        // These defaults let the rows above leave out the values they do not test. The missing
        // effect is the one gap an asset has to fill.
        Assert.Equal((5f, 0.2f, CombatLayerMask.Ground), (aura.Radius, aura.RefreshInterval, aura.AffectedLayers));
        Assert.Null(aura.Effect);
    }
}
