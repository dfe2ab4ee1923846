/*
 * Checks how the energy of both sides regenerates, is spent and is filled, and what the system
 * reports and refuses. Build loads a config from a JSON fragment, creates the system and
 * subscribes a recorder that writes into the shared changes list. Tests then drive the system with
 * single ticks or with TickFrames, which imitates a game running at 60 frames per second.
 * Assertions compare the stored amounts with the recorded changes, so a test interested only in
 * its last step clears the list first.
 */
using Korvane.Battle;
using Korvane.Battle.Energy;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.Energy;

public sealed class BattleEnergySystemTests
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const BattleSide Right = BattleSide.RightPlayer;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Systems made by Build in the same test all write here. xUnit creates a new instance of the
    /// class for each test, so nothing carries over between tests.
    /// </summary>
    private readonly List<(BattleSide Side, float Previous, float Current)> changes = new();

    [Fact]
    public void A_missing_config_is_refused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new BattleEnergySystem(null!));

        Assert.Equal("energyConfig", error.ParamName);
    }

    [Fact]
    public void With_the_defaults_a_side_starts_at_five_and_holds_exactly_ten_after_five_seconds_and_stays_there()
    {
        var energy = Build("");

        Assert.Equal((5f, 5f, 10, 1f), (energy.GetCurrent(Left), energy.GetCurrent(Right), energy.MaximumEnergy, energy.RegenerationPerSecond));

        // Five seconds are 300 ticks of one sixtieth each, taking 5 up to 10. The sum of floats
        // may miss 10 by a hair, hence the tolerance of four decimals.
        TickFrames(energy, seconds: 5f);
        Assert.Equal(10f, energy.GetCurrent(Left), 4);
        // Six more frames push any remainder over the cap, where the value is cut to exactly 10.
        // Only then can the count of changes be expected to stand still.
        TickFrames(energy, seconds: 0.1f);
        var changesAtTheCap = changes.Count;
        TickFrames(energy, seconds: 3f);

        Assert.Equal((10f, 10f), (energy.GetCurrent(Left), energy.GetCurrent(Right)));
        Assert.Equal(changesAtTheCap, changes.Count);
        // The right side is handled second in a tick, so its arrival at the cap is the last
        // change.
        Assert.Equal((Right, 10f), (changes[^1].Side, changes[^1].Current));
    }

    [Fact]
    public void Fractions_carry_from_tick_to_tick_and_a_cost_is_affordable_the_moment_it_is_reached()
    {
        var energy = Build(""" "initialEnergy":0 """);

        // Two ticks give 0.8, not enough for a cost of 1. The third brings 1.05, and spending 1
        // keeps the 0.05, so fractions survive both ticking and spending.
        energy.Tick(0.4f, 1f, 1f, 1f);
        energy.Tick(0.4f, 1f, 1f, 1f);
        Assert.False(energy.CanSpend(Left, 1));

        energy.Tick(0.25f, 1f, 1f, 1f);

        Assert.Equal(1.05f, energy.GetCurrent(Left), 5);
        Assert.True(energy.TrySpend(Left, 1));
        Assert.Equal(0.05f, energy.GetCurrent(Left), 5);
    }

    /// <summary>
    /// The production multiplier applies to both sides and the other two to one side each. In the
    /// third case the left side gains 1 × 2 × 1.5 = 3 per second and the right side 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 1.5f, 1f, 1.5f, 1f)] // a bot side with its profile's multiplier
    [InlineData(2f, 1.5f, 1f, 3f, 2f)] // the accelerated final phase speeds up both sides
    [InlineData(2f, 1f, 0.5f, 2f, 1f)]
    public void Regeneration_is_the_rate_times_the_production_and_side_multipliers(
        float production, float leftMultiplier, float rightMultiplier, float leftPerSecond, float rightPerSecond)
    {
        // Starting from zero keeps the results below the cap of 10: the highest is 6, after two
        // seconds at 3 per second.
        var energy = Build(""" "initialEnergy":0 """);

        TickFrames(energy, seconds: 2f, production, leftMultiplier, rightMultiplier);

        Assert.Equal(2f * leftPerSecond, energy.GetCurrent(Left), 3);
        Assert.Equal(2f * rightPerSecond, energy.GetCurrent(Right), 3);
    }

    [Fact]
    public void A_tick_regenerates_the_left_side_first_and_stops_exactly_at_the_cap()
    {
        var energy = Build(""" "initialEnergy":9 """);

        // The left side gains 0.5. The right side would gain 0.5 × 4 = 2 and reach 11, but is cut
        // to 10, and the change reports the stored 10.
        energy.Tick(0.5f, 1f, 1f, 4f);

        Assert.Equal(new[] { (Left, 9f, 9.5f), (Right, 9f, 10f) }, changes);
    }

    /// <summary>
    /// A change is reported only when the amount really moves, so listeners are not called for a
    /// full side or a step of zero.
    /// </summary>
    [Fact]
    public void A_full_side_and_a_zero_step_raise_nothing()
    {
        var energy = Build(""" "initialEnergy":10 """);

        energy.Tick(1f, 2f, 1.5f, 1.5f);
        energy.Fill(Left);
        // This second system reports into the same list, so the single check for emptiness covers
        // both.
        var lower = Build(""" "initialEnergy":3 """);
        lower.Tick(0f, 1f, 1f, 1f);

        Assert.Empty(changes);
        Assert.Equal((10f, 3f), (energy.GetCurrent(Left), lower.GetCurrent(Left)));
    }

    /// <summary>
    /// An amount of 2.99 does not round up to pay a cost of 3.
    /// </summary>
    [Fact]
    public void Spending_what_is_not_there_is_refused_and_changes_nothing()
    {
        var energy = Build(""" "initialEnergy":0 """);
        energy.Tick(2.99f, 1f, 1f, 1f);
        // The tick has already recorded its own changes, which must not count against the refused
        // spend.
        changes.Clear();

        Assert.False(energy.CanSpend(Left, 3));
        Assert.False(energy.TrySpend(Left, 3));

        Assert.Equal(2.99f, energy.GetCurrent(Left));
        Assert.Empty(changes);
    }

    [Fact]
    public void Spending_exactly_what_is_there_leaves_zero_and_only_touches_that_side()
    {
        var energy = Build(""" "initialEnergy":3 """);

        Assert.True(energy.CanSpend(Right, 3));
        Assert.True(energy.TrySpend(Right, 3));

        Assert.Equal((3f, 0f), (energy.GetCurrent(Left), energy.GetCurrent(Right)));
        Assert.Equal(new[] { (Right, 3f, 0f) }, changes);
    }

    /// <summary>
    /// The fill is reported as one jump from the old amount to the maximum, and the other side
    /// keeps its 4.2.
    /// </summary>
    [Fact]
    public void Filling_tops_up_to_the_maximum()
    {
        var energy = Build(""" "initialEnergy":0 """);
        energy.Tick(4.2f, 1f, 1f, 1f);
        changes.Clear();

        energy.Fill(Left);

        Assert.Equal(new[] { (Left, 4.2f, 10f) }, changes);
        Assert.Equal((10f, 4.2f), (energy.GetCurrent(Left), energy.GetCurrent(Right)));
    }

    [Fact]
    public void Listeners_hear_a_change_after_it_is_stored()
    {
        var energy = Build("");
        var seen = new List<float>();
        // Reads the amount back from the system inside the handler instead of using the event's
        // argument. If the event were raised before the amount was stored, the old value would
        // show up here.
        energy.EnergyChanged += (side, _, _) => seen.Add(energy.GetCurrent(side));

        energy.TrySpend(Left, 2);
        energy.Tick(1f, 1f, 1f, 1f);
        energy.Fill(Right);

        // The left side goes from 5 to 3 by spending, one tick takes the sides to 4 and 6, and the
        // fill takes the right side to 10.
        Assert.Equal(new[] { 3f, 4f, 6f, 10f }, seen);
        Assert.Equal(seen, changes.Select(c => c.Current));
    }

    /// <summary>
    /// Each row gives a label, the faulty call, the parameter to be named and the start of the
    /// message. The cost is checked before the side, so a call with both wrong names the amount.
    /// NaN needs its own row because it compares as false with every number, so a plain test for
    /// less than zero would let it pass.
    /// </summary>
    public static TheoryData<string, Action<BattleEnergySystem>, string, string> ArgumentFaults => new()
    {
        { "zero cost", e => e.CanSpend(Left, 0), "amount", "Energy cost must be positive." },
        { "negative cost", e => e.TrySpend(Right, -2), "amount", "Energy cost must be positive." },
        { "cost checked before side", e => e.TrySpend((BattleSide)5, 0), "amount", "Energy cost must be positive." },
        { "unknown side read", e => e.GetCurrent((BattleSide)2), "side", "Unknown battle side." },
        { "unknown side check", e => e.CanSpend((BattleSide)(-1), 1), "side", "Unknown battle side." },
        { "unknown side spend", e => e.TrySpend((BattleSide)2, 1), "side", "Unknown battle side." },
        { "unknown side fill", e => e.Fill((BattleSide)3), "side", "Unknown battle side." },
        { "negative step", e => e.Tick(-0.01f, 1f, 1f, 1f), "deltaTime", "Energy delta time cannot be negative." },
        { "step not a number", e => e.Tick(float.NaN, 1f, 1f, 1f), "deltaTime", "Energy delta time cannot be negative." },
        { "zero production", e => e.Tick(1f, 0f, 1f, 1f), "regenerationMultiplier", "Energy regeneration multiplier must be positive." },
        { "negative production", e => e.Tick(1f, -2f, 1f, 1f), "regenerationMultiplier", "Energy regeneration multiplier must be positive." },
        { "zero left side", e => e.Tick(1f, 1f, 0f, 1f), "leftRegenerationMultiplier", "Side energy regeneration multipliers must be positive." },
        { "negative right side", e => e.Tick(1f, 1f, 1f, -1f), "rightRegenerationMultiplier", "Side energy regeneration multipliers must be positive." },
    };

    /// <summary>A refused call changes neither side: a bad right multiplier does not let the left side regenerate first.</summary>
    [Theory]
    [MemberData(nameof(ArgumentFaults))]
    public void Argument_faults_throw_out_of_range_errors_and_change_nothing(string fault, Action<BattleEnergySystem> call, string parameter, string message)
    {
        var energy = Build("");

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => call(energy));

        Assert.Equal(parameter, error.ParamName);
        // .NET adds the parameter name after the message, so only the start is compared.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.Equal((5f, 5f), (energy.GetCurrent(Left), energy.GetCurrent(Right)));
        // Written as a condition because Assert.True accepts a text, which puts the row's label
        // into the failure.
        Assert.True(changes.Count == 0, fault);
    }

    /// <summary>
    /// The comma is added only when there are members, so an empty fragment still gives valid JSON
    /// and a config with the defaults. The recorder is subscribed before the system is returned, so
    /// it runs ahead of any handler a test adds.
    /// </summary>
    private BattleEnergySystem Build(string members)
    {
        var config = TestAssets.Load<BattleEnergyConfig>("""{"$type":"BattleEnergyConfig" """ + (members.Length > 0 ? "," + members : "") + "}");
        var energy = new BattleEnergySystem(config);
        energy.EnergyChanged += (side, previous, current) => changes.Add((side, previous, current));
        return energy;
    }

    /// <summary>
    /// The frame count is rounded, not truncated, because dividing by the float value of one
    /// sixtieth can land just under a whole number and lose a frame.
    /// </summary>
    private static void TickFrames(BattleEnergySystem energy, float seconds, float production = 1f, float left = 1f, float right = 1f)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            energy.Tick(Frame, production, left, right);
        }
    }
}
