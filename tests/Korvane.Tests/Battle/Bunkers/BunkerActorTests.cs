/*
 * Steps a bunker through single frames and checks when its gun fires, what damage does to it and
 * when the target registry holds it. BunkerRange supplies the scene, a small battle and the event
 * log; xUnit creates the class anew for each test case, so no bunker or event carries over. The
 * usual path is to start a bunker, place units, step the scene and then read health, AimPosition,
 * ShotsPlayed or the recorded events. Starting a bunker and placing a unit each run a frame of
 * their own, which matters wherever frames are counted.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Tests.Battle.Units;

namespace Korvane.Tests.Battle.Bunkers;

/// <summary>The bunker's gun, its health and its place in the battle.</summary>
public sealed class BunkerActorTests : IDisposable
{
    private readonly BunkerRange range = new();

    public void Dispose() => range.Dispose();

    /// <summary>
    /// The bunker stands at x = -20 and the default weapon range is 4.5, so its reach ends at
    /// -15.5. A unit exactly there is hit and drops from 100 to 80; one at -15.4 is 4.6 away and
    /// stays untouched, so the limit itself counts as in range.
    /// </summary>
    [Theory]
    [InlineData(-15.5f, true)]
    [InlineData(-15.4f, false)]
    public void The_gun_reaches_its_range_along_x_and_no_further(float unitX, bool hit)
    {
        var bunker = range.Start();
        var unit = range.Unit(BattleSide.RightPlayer, unitX);

        range.Scene.Step();

        Assert.Equal(hit ? 80f : 100f, unit.CurrentHealth);
        Assert.Equal(hit ? 1 : 0, bunker.Weapon!.ShotsPlayed);
        // With no target in range AimPosition is null, not a zero vector.
        Assert.Equal(hit ? unit.TargetPosition : null, bunker.Weapon.AimPosition);
    }

    [Fact]
    public void The_gun_fires_at_once_after_idling_and_then_once_per_interval()
    {
        var bunker = range.Start();
        // Thirty idle frames show that a ready gun stays ready: waiting without a target neither
        // delays the first shot nor saves up extra ones.
        range.Scene.Step(30);
        var first = range.Unit(BattleSide.RightPlayer, -17f);

        range.Scene.Step();
        Assert.Equal(80f, first.CurrentHealth);

        // The second shot must fall in frame 60, 61 or 62 after the first. The window of three
        // frames leaves room for rounding in the summed frame times.
        range.Scene.Step(59);
        Assert.Equal(80f, first.CurrentHealth);
        range.Scene.Step(3);
        Assert.Equal(60f, first.CurrentHealth);

        // A new target that comes into range waits for the rest of the interval.
        range.Scene.Step(30);
        // At x = 5 the first unit is 25 away from the bunker and out of the gun's reach, which
        // leaves the second as the sole target.
        first.Transform.Position = new Vector3(5f, 0f, 0f);
        var second = range.Unit(BattleSide.RightPlayer, -16f);
        range.Scene.Step();
        Assert.Equal(100f, second.CurrentHealth);
        // Aiming does not wait for the cooldown: the gun already points at the new target while
        // its health is still 100.
        Assert.Equal(second.TargetPosition, bunker.Weapon!.AimPosition);
        range.Scene.Step(30);
        Assert.Equal(80f, second.CurrentHealth);
        Assert.Equal(3, bunker.Weapon.ShotsPlayed);
    }

    [Fact]
    public void The_closest_enemy_ahead_is_shot_and_the_gun_ignores_its_own_side()
    {
        range.Start();

        // Placing a unit runs a frame, so the gun holds its fire until all three stand.
        range.Battle.MatchState = BattleMatchState.Initializing;
        // The left unit is the nearest of the three, 1 away from the bunker, so a gun that ignored
        // sides would pick it. The enemies stand 2 and 4 away.
        range.Unit(BattleSide.LeftPlayer, -19f);
        var far = range.Unit(BattleSide.RightPlayer, -16f);
        var near = range.Unit(BattleSide.RightPlayer, -18f);
        range.Battle.MatchState = BattleMatchState.Running;
        // Drops the Initialized entry from start-up, so the list compared below holds just what
        // the one running frame caused.
        range.Events.Clear();

        range.Scene.Step();

        Assert.Equal(new[] { $"Shot({near})" }, range.Events);
        Assert.Equal(100f, far.CurrentHealth);
    }

    [Fact]
    public void A_refused_hit_leaves_the_gun_ready_for_the_next_frame()
    {
        var bunker = range.Start();
        // A kinetic multiplier of 0 makes the damage system refuse the gun's hit, although the
        // unit is still a valid target to aim at.
        var immune = range.Unit(BattleSide.RightPlayer, -18f, UnitTestContent.LoadUnit("""{"damageMultipliers": {"kinetic": 0}}"""));

        range.Scene.Step(5);
        Assert.Equal(0, bunker.Weapon!.ShotsPlayed);
        Assert.Equal(immune.TargetPosition, bunker.Weapon.AimPosition);

        immune.Transform.Position = new Vector3(5f, 0f, 0f);
        var target = range.Unit(BattleSide.RightPlayer, -17f);
        // One frame is enough for the hit. Had any of the five refused attempts started the
        // cooldown, the new target would still be at 100.
        range.Scene.Step();
        Assert.Equal(80f, target.CurrentHealth);
    }

    [Fact]
    public void While_the_match_is_not_running_the_gun_neither_cools_down_nor_aims()
    {
        var bunker = range.Start();
        var unit = range.Unit(BattleSide.RightPlayer, -17f);
        range.Scene.Step();
        Assert.Equal(80f, unit.CurrentHealth);

        range.Battle.MatchState = BattleMatchState.ResolvingTimeout;
        unit.Transform.Position = new Vector3(-16f, 0f, 0f);
        // 120 frames are about two intervals, so a cooldown that kept running would let the gun
        // fire on the first running frame below.
        range.Scene.Step(120);
        // The unit has moved to -16, but the aim keeps the point from the last running frame.
        Assert.Equal(new Vector3(-17f, 0f, 0f), bunker.Weapon!.AimPosition);

        range.Battle.MatchState = BattleMatchState.Running;
        range.Scene.Step();
        Assert.Equal(80f, unit.CurrentHealth);
        Assert.Equal(unit.TargetPosition, bunker.Weapon.AimPosition);
    }

    [Fact]
    public void The_last_hit_raises_damaged_health_and_destroyed_in_order_and_later_hits_nothing()
    {
        // The override text starts with a comma because Config appends it directly behind the
        // $type member.
        var bunker = range.Start(config: BunkerRange.Config(""", "maxHealth": 15"""));
        range.Events.Clear();
        var shooter = new DamageSourceSnapshot(BattleSide.RightPlayer);

        Assert.True(range.Battle.Damage.TryApplyDamage(shooter, bunker, 40f, DamageType.Explosive));

        // The events carry the full 40 of the hit although only 15 health was left; the loss
        // itself stops at 0, as HealthChanged shows.
        Assert.Equal(new[] { "Damaged(40)", "HealthChanged(15, 0)", "Destroyed(40)" }, range.Events);
        Assert.False(bunker.IsAlive);
        Assert.Equal(0f, bunker.CurrentHealth);
        range.Events.Clear();
        // Calls the bunker directly, past the damage system, so the silence is the bunker's own
        // doing.
        bunker.ReceiveDamage(new DamageInfo(shooter, 5f, 5f, DamageType.Kinetic));
        Assert.Empty(range.Events);

        // A destroyed bunker stays registered until the registry's clean-up drops it.
        Assert.Contains(bunker, range.Battle.Registry.GetTargets(BattleSide.LeftPlayer));
    }

    [Fact]
    public void A_negative_hit_is_an_error()
    {
        var bunker = range.Start();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => bunker.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(BattleSide.RightPlayer), -1f, -1f, DamageType.Kinetic)));

        Assert.Equal("damage", error.ParamName);
        Assert.StartsWith("Applied damage cannot be negative.", error.Message);
    }

    [Fact]
    public void Start_up_fills_health_reports_initialized_before_registering_and_disabling_unregisters()
    {
        var bunker = range.Start(BattleSide.RightPlayer, x: 20f);

        // The handler looks into the registry while the event is being raised. False there,
        // followed by the Contains check below, proves that registering comes after
        // initialization.
        Assert.Equal(new[] { "Initialized(registered=False)" }, range.Events);
        Assert.Equal(1000f, bunker.CurrentHealth);
        Assert.Contains(bunker, range.Battle.Registry.GetTargets(BattleSide.RightPlayer));
        Assert.Equal(CombatLayer.Ground, bunker.CombatLayer);
        Assert.Equal(1.25f, bunker.UnitAttackRangeBonus);

        bunker.GameObject.SetActive(false);
        Assert.DoesNotContain(bunker, range.Battle.Registry.GetTargets(BattleSide.RightPlayer));
        bunker.GameObject.SetActive(true);
        Assert.Contains(bunker, range.Battle.Registry.GetTargets(BattleSide.RightPlayer));

        var error = Assert.Throws<InvalidOperationException>(() => bunker.Configure(BunkerRange.Config()));
        Assert.Equal("BunkerActor 'right_bunker' cannot change config after initialization.", error.Message);
    }

    [Fact]
    public void A_destroyed_bunker_is_not_registered_again_when_enabled()
    {
        var bunker = range.Start(config: BunkerRange.Config(""", "maxHealth": 1"""));
        range.Battle.Damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.RightPlayer), bunker, 5f, DamageType.Kinetic);

        // Disabling is what takes the dead bunker out of the registry, since destruction alone
        // leaves it there. Enabling it must then not bring it back.
        bunker.GameObject.SetActive(false);
        bunker.GameObject.SetActive(true);

        Assert.DoesNotContain(bunker, range.Battle.Registry.GetTargets(BattleSide.LeftPlayer));
    }

    [Theory]
    [InlineData("config", "BunkerActor 'left_bunker' requires a BunkerConfig.")]
    [InlineData("weapon", "BunkerActor 'left_bunker' requires a BunkerWeapon.")]
    [InlineData("sound", "BunkerActor 'left_bunker' requires a hit sound.")]
    public void A_bunker_that_cannot_start_says_what_it_misses(string missing, string message)
    {
        // Start-up errors reach the scene's log instead of this method, so the expectation has to
        // be set before the bunker is created and stepped.
        range.Scene.ExpectLoggedException<InvalidOperationException>(message);

        range.Create(configured: missing != "config", adjust: b =>
        {
            switch (missing)
            {
                // Nothing to remove here: the configured flag has already made Create skip
                // Configure.
                case "config":
                    break;
                case "weapon":
                    b.Weapon = null;
                    break;
                default:
                    b.HitSound = SoundId.None;
                    break;
            }
        });
        range.Scene.Step();

        Assert.Empty(range.Battle.Registry.GetTargets(BattleSide.LeftPlayer));
    }

    [Fact]
    public void A_bunker_of_the_battle_scene_registers_with_the_battle_root()
    {
        var root = range.Scene.Runtime.FindComponents<BattleContext>().Single();
        // The adjust callback runs after Create has assigned the test battle, so the scene's root
        // replaces it before the bunker registers.
        var bunker = range.Start(adjust: b => b.Battle = root);

        Assert.Contains(bunker, root.Targets.GetTargets(BattleSide.LeftPlayer));
        Assert.Empty(range.Battle.Registry.GetTargets(BattleSide.LeftPlayer));
    }

    [Fact]
    public void Configure_refuses_a_missing_config()
    {
        var bunker = range.Create();

        Assert.Equal("bunkerConfig", Assert.Throws<ArgumentNullException>(() => bunker.Configure(null!)).ParamName);
    }
}
