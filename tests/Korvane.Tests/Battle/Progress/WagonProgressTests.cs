/*
 * Checks how BattleProgressSystem turns the units in a target registry into wagon movement, arrow
 * visibility and a progress notification. The constructor gives the tests a registry, a wagon
 * initialized between its bounds and a system over both, and it records the raised progress
 * changes in a list. A typical test registers units, calls Tick with a step in seconds and reads
 * the wagon's X, the arrows and that list. Positive X is the left player's gain, so left units
 * push up the axis and right units push down it.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Progress;
using Korvane.Engine.Core;
using Korvane.Testing;
using Korvane.Tests.Battle.Combat;
using Korvane.Tests.Battle.Units;

namespace Korvane.Tests.Battle.Progress;

/// <summary>The wagon between bounds -18.5 and 18.5 and the progress system with the default match rules.</summary>
public sealed class WagonProgressTests : IDisposable
{
    private readonly SceneFixture scene = new();
    private readonly BattleTargetRegistry registry = new();
    private readonly BattleWagonActor wagon;
    private readonly GameObject blueArrow;
    private readonly GameObject redArrow;
    private readonly BattleProgressSystem progress;
    private readonly List<(float Before, float After)> changes = new();

    public WagonProgressTests()
    {
        var wagonObject = new GameObject("wagon");
        // X starts off centre so that centring is visible, while the height and depth are distinct
        // non-zero values that must survive it.
        wagonObject.Transform.Position = new Vector3(3f, 0.5f, 1.5f);
        blueArrow = GameObject.CreateChild("blue_arrow", wagonObject.Transform);
        redArrow = GameObject.CreateChild("red_arrow", wagonObject.Transform);
        wagon = wagonObject.AddComponent<BattleWagonActor>();
        wagon.BlueArrow = blueArrow;
        wagon.RedArrow = redArrow;
        wagon.Initialize(-18.5f, 18.5f);
        // The rules are a reach of 2.5 along X, 0.2 units of speed per net pusher and a cap of 1,
        // so five net pushers already reach the cap.
        progress = new BattleProgressSystem(registry, wagon, 2.5f, 0.2f, 1f);
        progress.ProgressChanged += (before, after) => changes.Add((before, after));
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Initialize_centres_the_wagon_keeping_height_and_depth_and_rejects_crossed_bounds()
    {
        Assert.Equal(new Vector3(0f, 0.5f, 1.5f), wagon.Position);
        Assert.Equal(0.5f, progress.LeftProgress);
        Assert.Equal(0.5f, progress.RightProgress);

        // Equal bounds are refused as well as crossed ones, because a range of zero width has no
        // position to normalize against.
        var error = Assert.Throws<ArgumentException>(() => wagon.Initialize(2f, 2f));
        Assert.Equal("Wagon minimum X must be less than maximum X.", error.Message);
    }

    [Fact]
    public void A_disabled_wagon_of_a_map_is_moved_and_read_the_same_way()
    {
        wagon.GameObject.SetActive(false);
        AddUnits(BattleSide.RightPlayer, 3, x: 0f);

        progress.Tick(2f);

        // Three right units give 3 * 0.2 = 0.6 per second towards negative X, and two seconds of
        // that make -1.2.
        Assert.Equal(-1.2f, wagon.Position.X, 5);
        Assert.True(progress.RightProgress > progress.LeftProgress);
        Assert.Single(changes);
    }

    [Fact]
    public void Moving_before_initialize_names_the_wagon()
    {
        var fresh = new GameObject("cart").AddComponent<BattleWagonActor>();

        var error = Assert.Throws<InvalidOperationException>(() => fresh.Move(1f));

        Assert.Equal("BattleWagonActor 'cart' is not initialized.", error.Message);
        // Only moving demands initialization; reading the normalized position beforehand gives 0
        // instead of throwing.
        Assert.Equal(0f, fresh.NormalizedPosition);
    }

    /// <summary>
    /// Speed is the net count times 0.2, clamped to 1 in both directions: 5 against 3 gives 0.4, 13
    /// against 3 would give 2 and is cut to 1, and 0 against 9 would give -1.8 and is cut to -1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0.4f)]
    [InlineData(13, 3, 1f)]
    [InlineData(2, 4, -0.4f)]
    [InlineData(0, 9, -1f)]
    public void Net_pushing_units_move_the_wagon_at_capped_speed(int left, int right, float expectedSpeed)
    {
        AddUnits(BattleSide.LeftPlayer, left, x: 1f);
        // The wagon stands at 0, so these units are exactly at the push distance, which shows that
        // the limit is inclusive.
        AddUnits(BattleSide.RightPlayer, right, x: -2.5f);

        progress.Tick(1f);

        // The step lasts one second, so the distance moved equals the speed.
        Assert.Equal(expectedSpeed, wagon.Position.X, 5);
        Assert.Equal(expectedSpeed > 0f, blueArrow.ActiveSelf);
        Assert.Equal(expectedSpeed < 0f, redArrow.ActiveSelf);
        var (before, after) = Assert.Single(changes);
        Assert.Equal(0.5f, before);
        // Progress is the distance from the minimum over the width of 37; at a speed of 0.4 that
        // is 18.9 / 37, about 0.511.
        Assert.Equal((expectedSpeed + 18.5f) / 37f, after, 5);
        Assert.Equal(after, progress.LeftProgress);
        Assert.Equal(1f - after, progress.RightProgress);
    }

    [Fact]
    public void Only_live_set_up_pushers_within_the_x_distance_push_whatever_their_depth()
    {
        // This is the one unit that counts: it sits on the distance limit along X, and its depth
        // of 40 is ignored. The three below each fail one condition: being alive, being within
        // 2.5, and having a configuration that allows pushing.
        AddUnits(BattleSide.LeftPlayer, 1, x: 2.5f, z: 40f);
        registry.Register(new TestUnit(BattleSide.LeftPlayer, 0f) { IsAlive = false });
        registry.Register(new TestUnit(BattleSide.LeftPlayer, 2.6f));
        registry.Register(new PushlessUnit(BattleSide.LeftPlayer, 0f));

        progress.Tick(0.5f);

        // One pusher for half a second gives 0.2 * 0.5 = 0.1; a second accepted unit would double
        // it.
        Assert.Equal(0.1f, wagon.Position.X, 5);
    }

    [Fact]
    public void Balanced_pushers_hide_both_arrows_and_raise_nothing()
    {
        AddUnits(BattleSide.LeftPlayer, 1, x: 0f);
        progress.Tick(1f);
        Assert.True(blueArrow.ActiveSelf);
        // The first tick moved the wagon to 0.2 and recorded a change, which has to go before the
        // balanced tick is judged. Both units at 0 are still within reach there.
        changes.Clear();

        AddUnits(BattleSide.RightPlayer, 1, x: 0f);
        progress.Tick(1f);

        Assert.False(blueArrow.ActiveSelf);
        Assert.False(redArrow.ActiveSelf);
        Assert.Empty(changes);
    }

    [Fact]
    public void At_a_bound_the_push_arrow_stays_but_progress_is_not_raised()
    {
        AddUnits(BattleSide.LeftPlayer, 10, x: 0f);
        // At the capped speed of 1 the wagon needs 19 ticks to cover 18.5, so 40 leave a margin.
        // The units must follow it after each tick, since they would otherwise drop out of reach
        // once it passed 2.5.
        for (var second = 0; second < 40; second++)
        {
            progress.Tick(1f);
            AddUnitsNearWagon();
        }

        // The comparison is exact because the wagon is clamped to the bound and does not merely
        // come close to it.
        Assert.Equal(18.5f, wagon.Position.X);
        changes.Clear();

        progress.Tick(1f);

        // The arrow follows the push and the event follows actual movement, so the two part ways
        // at a bound.
        Assert.True(blueArrow.ActiveSelf);
        Assert.Empty(changes);
        Assert.Equal(1f, progress.LeftProgress);
    }

    [Fact]
    public void A_zero_step_does_nothing_and_a_negative_one_throws()
    {
        AddUnits(BattleSide.LeftPlayer, 1, x: 0f);

        progress.Tick(0f);

        Assert.Equal(0f, wagon.Position.X);
        // A paused frame leaves the arrows as they were, both still showing from the scene.
        Assert.True(blueArrow.ActiveSelf);
        Assert.True(redArrow.ActiveSelf);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => progress.Tick(-0.01f));
        Assert.Equal("deltaTime", error.ParamName);
        Assert.StartsWith("Delta time cannot be negative.", error.Message);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a guard written
    /// as "less than or equal to zero" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 1f, "pushRadius", "Wagon push distance must be greater than zero.")]
    [InlineData(2.5f, 0f, 1f, "pushSpeedPerUnit", "Wagon push speed per unit must be greater than zero.")]
    [InlineData(2.5f, 0.2f, -1f, "maximumPushSpeed", "Wagon maximum push speed must be greater than zero.")]
    [InlineData(float.NaN, 0.2f, 1f, "pushRadius", "Wagon push distance must be greater than zero.")]
    public void Construction_rejects_rules_that_cannot_move_the_wagon(float radius, float speed, float cap, string parameter, string message)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new BattleProgressSystem(registry, wagon, radius, speed, cap));

        Assert.Equal(parameter, error.ParamName);
        Assert.StartsWith(message, error.Message);
        // The numeric rules are valid here, which leaves the null argument as the only reason to
        // throw.
        Assert.Equal("targets", Assert.Throws<ArgumentNullException>(() => new BattleProgressSystem(null!, wagon, 1f, 1f, 1f)).ParamName);
        Assert.Equal("wagon", Assert.Throws<ArgumentNullException>(() => new BattleProgressSystem(registry, null!, 1f, 1f, 1f)).ParamName);
    }

    private void AddUnits(BattleSide side, int count, float x, float z = 0f)
    {
        for (var i = 0; i < count; i++)
        {
            registry.Register(new TestUnit(side, x, z));
        }
    }

    /// <summary>The pushers walk with the wagon.</summary>
    private void AddUnitsNearWagon()
    {
        // The cast holds only while the registry contains nothing but TestUnit, so a test that
        // registers a PushlessUnit cannot use this helper.
        foreach (var unit in registry.Units)
        {
            ((TestUnit)unit).TargetPosition = wagon.Position;
        }
    }

    /// <summary>A unit whose configuration lets it occupy trenches but not push the wagon.</summary>
    private sealed class PushlessUnit : TestTarget, ICombatUnit
    {
        /// <summary>
        /// The configuration names OccupyTrenches as its sole interaction, so the unit is refused
        /// for lacking the push and not for having no interactions.
        /// </summary>
        private static readonly Korvane.Battle.Units.UnitConfig NoPush = UnitTestContent.LoadUnit("""{"battlefieldInteractions": "OccupyTrenches"}""");

        public PushlessUnit(BattleSide side, float x)
            : base(side, x)
        {
        }

        public Korvane.Battle.Units.UnitConfig Config => NoPush;
    }
}
