/*
 * Covers placing squads and single units on a side's spawn points, and the checks a player setup
 * must pass. The spawn tests go through field.Spawning, which keeps a next-point cursor for each
 * side, and then read back that cursor and the units under the side's root. The setup tests start
 * from a setup the field has already bound to its battlefield, spoil one thing and compare the
 * message from Validate. A new check placed earlier in Validate can therefore change which message
 * these tests see.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Spawning;

public sealed class UnitDeploymentSystemTests
{
    [Fact]
    public void Sequential_squads_walk_the_points_and_wrap()
    {
        using var field = new DeploymentField(pointCount: 5);

        // Six units on five points take indices 0 1, 2 3 and 4 0, which leaves the left cursor at
        // 1. The right cursor stays at 0 because the sides do not share one.
        for (var i = 0; i < 3; i++)
        {
            field.Spawning.SpawnSquad(BattleSide.LeftPlayer, field.Unit, 2);
        }

        var z = field.UnitsOf(field.LeftUnits).Select(unit => unit.Transform.Position.Z).ToArray();
        Assert.Equal(new[] { -2f, -1f, 0f, 1f, 2f, -2f }, z);
        Assert.Equal(1, field.Spawning.GetNextSpawnPointIndex(BattleSide.LeftPlayer));
        Assert.Equal(0, field.Spawning.GetNextSpawnPointIndex(BattleSide.RightPlayer));
    }

    [Fact]
    public void Spawned_units_are_configured_for_their_side_under_its_units_root()
    {
        using var field = new DeploymentField(pointCount: 5);
        var stats = new UnitRuntimeStats(250f, 30f, 5f, 2, 1f, 1f, 0.2f);
        var seen = new List<string>();
        // The handler notes the unit's state at the moment of the event: side and stats are
        // already set, but the unit is not yet initialized. A subscriber must not rely on anything
        // that initialization sets up.
        field.Spawning.UnitSpawned += (side, unit) =>
            seen.Add($"{side} {unit.Side} {unit.Stats.MaxHealth} initialized={unit.IsInitialized}");

        // The 250 health in the log comes from the stats passed here, so they must reach the unit
        // before UnitSpawned is raised.
        field.Spawning.SpawnSquad(BattleSide.RightPlayer, field.Unit, 5, stats);

        Assert.Equal(Enumerable.Repeat("RightPlayer RightPlayer 250 initialized=False", 5), seen);
        Assert.All(field.UnitsOf(field.RightUnits), unit => Assert.Equal(10f, unit.Transform.Position.X));
        Assert.All(field.UnitsOf(field.RightUnits), unit => Assert.Same(field.Battle, unit.Battle));
        Assert.Empty(field.UnitsOf(field.LeftUnits));
    }

    [Fact]
    public void A_flying_unit_appears_its_altitude_above_the_point()
    {
        using var field = new DeploymentField();

        var unit = field.Spawning.SpawnUnit(BattleSide.LeftPlayer, field.FlyingUnit);

        // The altitude of 3 is added to the height of the point only; x and z still come from the
        // layout, here its first point at z -2. A single spawn moves the cursor by one, like a
        // squad of one.
        Assert.Equal(3f, unit.Transform.Position.Y);
        Assert.Equal(-2f, unit.Transform.Position.Z);
        Assert.Equal(1, field.Spawning.GetNextSpawnPointIndex(BattleSide.LeftPlayer));
    }

    /// <summary>
    /// A missing prefab name and a name nobody registered end in the same message.
    /// </summary>
    [Theory]
    [InlineData("""{"prefab": null}""")]
    [InlineData("""{"prefab": "never_registered"}""")]
    public void A_unit_without_a_registered_template_is_refused_before_the_cursor_moves(string overridesJson)
    {
        using var field = new DeploymentField();
        var unit = UnitTestContent.LoadUnit(overridesJson);

        var failure = Assert.Throws<InvalidOperationException>(() => field.Spawning.SpawnSquad(BattleSide.LeftPlayer, unit, 1));

        Assert.Equal("UnitConfig 'test_unit' requires a unit prefab.", failure.Message);
        // A cursor still at 0 shows that the template is looked up before a point is used up.
        Assert.Equal(0, field.Spawning.GetNextSpawnPointIndex(BattleSide.LeftPlayer));
    }

    [Fact]
    public void A_refused_squad_leaves_the_cursor_where_it_was()
    {
        using var field = new DeploymentField(pointCount: 3);
        // Two units on three points put the cursor at 2, a value that both a reset to 0 and a
        // further step would change.
        field.Spawning.SpawnSquad(BattleSide.LeftPlayer, field.Unit, 2);

        // Four units cannot stand on three distinct points, so the squad is refused as a whole
        // instead of wrapping around.
        Assert.Throws<ArgumentOutOfRangeException>(() => field.Spawning.SpawnSquad(BattleSide.LeftPlayer, field.Unit, 4));
        var zero = Assert.Throws<ArgumentOutOfRangeException>(() => field.Spawning.SpawnSquad(BattleSide.LeftPlayer, field.Unit, 0));
        Assert.StartsWith("Squad size must be greater than zero.", zero.Message);
        var side = Assert.Throws<ArgumentOutOfRangeException>(() => field.Spawning.SpawnSquad((BattleSide)2, field.Unit, 1));
        Assert.StartsWith("Unknown battle side.", side.Message);

        // Three refusals later the cursor and the unit count are unchanged, so each check must run
        // before anything is spawned.
        Assert.Equal(2, field.Spawning.GetNextSpawnPointIndex(BattleSide.LeftPlayer));
        Assert.Equal(2, field.UnitsOf(field.LeftUnits).Count);
    }

    [Theory]
    [InlineData("wrong slot", "Player setup side must be RightPlayer, but is LeftPlayer.")]
    [InlineData("bunker of the other side", "LeftPlayer player setup requires a bunker of the same side.")]
    [InlineData("no deck", "LeftPlayer player setup requires a BattleDeckConfig.")]
    [InlineData("broken layout", "SpawnPointLayout 'left_spawns' requires a positive point count and spacing.")]
    public void Setup_validation_reports_the_first_fault(string fault, string message)
    {
        using var field = new DeploymentField();
        var setup = field.LeftSetup;
        // Every case starts with a deck, so only the fault under test is left to report; the "no
        // deck" case takes it away again.
        setup.Deck = new BattleDeckConfig();
        var expected = BattleSide.LeftPlayer;
        switch (fault)
        {
            case "wrong slot":
                // The setup itself is sound here; only the side the caller expects differs.
                expected = BattleSide.RightPlayer;
                break;
            case "bunker of the other side":
                // Binding accepts a bunker of the other side, and the mismatch is reported only by
                // Validate.
                setup.BindBattlefield(new TestBunker(BattleSide.RightPlayer, 0f), field.LeftUnits, field.LeftLayout, null);
                break;
            case "no deck":
                setup.Deck = null;
                break;
            default:
                // The message names the layout, not the setup, so Validate passes the layout's own
                // failure on unchanged.
                field.LeftLayout.PointCount = 0;
                break;
        }

        var failure = Assert.Throws<InvalidOperationException>(() => setup.Validate(expected, requiresClassicCommands: true));

        Assert.Equal(message, failure.Message);
    }

    [Theory]
    [InlineData("", "RightPlayer bot setup requires a BattleBotConfig.")]
    [InlineData("\"energyRegenerationMultiplier\": 0", "BattleBotConfig 'asset' requires a positive energy regeneration multiplier.")]
    [InlineData("\"maximumCardLevelReduction\": -1", "BattleBotConfig 'asset' has an invalid card level reduction.")]
    public void A_bot_side_needs_a_sound_bot_profile(string profileFields, string message)
    {
        using var field = new DeploymentField();
        var setup = field.RightSetup;
        setup.Deck = new BattleDeckConfig();
        // The row without fields stands for a side with no profile at all; the others are spliced
        // into a JSON object that has just the one bad value.
        setup.BotConfig = profileFields.Length == 0 ? null : TestAssets.Load<BattleBotConfig>("{\"$type\": \"BattleBotConfig\", " + profileFields + "}");

        var failure = Assert.Throws<InvalidOperationException>(() => setup.Validate(BattleSide.RightPlayer, requiresClassicCommands: true));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void Binding_gives_a_bot_side_the_battles_profile_and_a_human_side_none()
    {
        using var field = new DeploymentField();
        var profile = new BattleBotConfig();

        // Both sides are offered the same profile: the human side drops it, and the bot side keeps
        // that very instance.
        field.LeftSetup.BindBattlefield(new TestBunker(BattleSide.LeftPlayer, -12f), field.LeftUnits, field.LeftLayout, profile);
        field.RightSetup.BindBattlefield(new TestBunker(BattleSide.RightPlayer, 12f), field.RightUnits, field.RightLayout, profile);

        Assert.Null(field.LeftSetup.BotConfig);
        Assert.Same(profile, field.RightSetup.BotConfig);
        // Only a bot side insists on a profile; a human side can be bound with null.
        Assert.Equal(
            "battleBotConfig",
            Assert.Throws<ArgumentNullException>(() => field.RightSetup.BindBattlefield(new TestBunker(BattleSide.RightPlayer, 12f), field.RightUnits, field.RightLayout, null)).ParamName);
    }

    [Fact]
    public void Unbound_setups_and_unsupported_control_modes_are_refused()
    {
        // The bunker is required even when classic commands are not, as the false argument shows.
        var unbound = new BattlePlayerSetup(BattleSide.LeftPlayer, BattlePlayerControlMode.Human);
        Assert.Equal(
            "LeftPlayer player setup requires a bunker of the same side.",
            Assert.Throws<InvalidOperationException>(() => unbound.Validate(BattleSide.LeftPlayer, false)).Message);

        // This setup is unbound as well, yet the failure names the control mode, so the mode is
        // checked before the bunker.
        var odd = new BattlePlayerSetup(BattleSide.RightPlayer, (BattlePlayerControlMode)5);
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => odd.Validate(BattleSide.RightPlayer, false));
        Assert.Equal("controlMode", failure.ParamName);
        Assert.Throws<ArgumentNullException>(() => unbound.BindBattlefield(null!, null!, null!, null));
    }
}
