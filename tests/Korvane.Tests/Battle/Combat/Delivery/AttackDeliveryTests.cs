/*
 * Exercises how an attack gets from its source to its impact: at once, as a flat bullet, as an
 * arced shell or as a falling bomb. Many tests send a strike through the AttackDeliverySystem
 * built in the constructor, advance time with Tick, then read what the recorder or the event lists
 * collected. Others build one handler on the same effect system, to listen to its own events or
 * tick it alone. The "recorded" impact captures the context it was applied with, while "explosion"
 * and "bullet" go through real damage code, and a blast finds its target only after Enemy has
 * registered it. Flight times come from distance divided by configured speed, so changing a speed
 * below shifts the tick lengths the tests rely on.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Assets;
using Korvane.Tests.Battle.Combat.Damage;
using Korvane.Tests.Battle.Combat.Effects;

namespace Korvane.Tests.Battle.Combat.Delivery;

public sealed class AttackDeliveryTests
{
    /// <summary>
    /// Loaded once and shared by the whole class, so a definition that fails to load would break
    /// every test here, not just the one using it. Entries refer to each other by name: a delivery
    /// says how the strike travels, an impact lists the payloads applied on landing. "linear_stuck"
    /// has a speed of zero on purpose and must still load.
    /// </summary>
    private static readonly AssetDatabase Content = CombatContent.Load(
        ("record", """{"$type": "RecordingPayloadConfig"}"""),
        ("blast", """{"$type": "AreaDamagePayloadConfig", "radius": 1, "damageType": "Explosive"}"""),
        ("hit", """{"$type": "DirectDamagePayloadConfig"}"""),
        ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"]}"""),
        ("explosion", """{"$type": "CombatImpactConfig", "payloads": ["blast"]}"""),
        ("bullet", """{"$type": "CombatImpactConfig", "payloads": ["hit"]}"""),
        ("immediate", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("linear", """{"$type": "SimulatedLinearAttackDeliveryConfig", "flightSpeed": 40}"""),
        ("linear_stuck", """{"$type": "SimulatedLinearAttackDeliveryConfig", "flightSpeed": 0}"""),
        ("arc", """{"$type": "SimulatedArcAttackDeliveryConfig", "flightSpeed": 5, "arcHeight": 2, "visualPrefab": "shell"}"""),
        ("bomb", """{"$type": "BombDropAttackDeliveryConfig", "fallSpeed": 5, "visualPrefab": "bomb"}"""),
        ("bomb_below", """{"$type": "BombDropAttackDeliveryConfig", "fallSpeed": 5, "visualPrefab": "bomb", "dropDirectlyBelowSource": true}"""),
        ("trace", """{"$type": "ShotTracePresentationConfig"}"""));

    /// <summary>
    /// The area damage system looks up its victims here, so a target that was not registered takes
    /// no blast damage. xUnit builds a new instance of the class for each test, which is why this
    /// and the collections below start out empty.
    /// </summary>
    private readonly BattleTargetRegistry registry = new();
    /// <summary>
    /// Handles the "record" payload. Its Applied list keeps the order in which impacts resolved,
    /// and OnApply lets a test act in the middle of that resolution.
    /// </summary>
    private readonly RecordingPayloadHandler recorder = new();
    private readonly CombatEffectSystem effects;
    private readonly AttackDeliverySystem deliveries;
    private readonly List<ShotTracePresentationRequest> traces = new();
    /// <summary>
    /// Holds the live deliveries rather than copies of their state, so a test can read position,
    /// progress and completion again after later ticks.
    /// </summary>
    private readonly List<SimulatedArcDelivery> arcsStarted = new();
    private readonly List<SimulatedArcDelivery> arcsCompleted = new();
    private readonly List<BombDropPresentationRequest> bombsStarted = new();

    /// <summary>
    /// The same registry and effect system serve the shared deliveries and the handlers that tests
    /// build themselves, so a blast fired either way reaches targets added by Enemy. Events are
    /// hooked up here, before any strike, because bombs and shells announce their start inside the
    /// delivering call.
    /// </summary>
    public AttackDeliveryTests()
    {
        var damage = new DamageSystem();
        var area = new AreaDamageSystem(registry, damage);
        effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[]
        {
            new DirectDamagePayloadHandler(damage),
            new AreaDamagePayloadHandler(area),
            recorder,
        });
        deliveries = new AttackDeliverySystem(effects);
        deliveries.ShotTraceRequested += traces.Add;
        deliveries.ArcStarted += arcsStarted.Add;
        deliveries.ArcCompleted += arcsCompleted.Add;
        deliveries.BombDropStarted += bombsStarted.Add;
    }

    [Fact]
    public void An_immediate_skill_strike_resolves_inside_the_call_from_a_snapshot_of_its_side()
    {
        deliveries.DeliverSkill(BattleSide.RightPlayer, new Vector3(50f, 10f, 0f), new Vector3(20f, 0f, 1f), 30f, Impact("recorded"), Delivery("immediate"));

        // No Tick has run, so an entry here proves that the impact was applied within DeliverSkill
        // itself.
        var (_, context) = Assert.Single(recorder.Applied);
        Assert.Equal(BattleSide.RightPlayer, Assert.IsType<DamageSourceSnapshot>(context.Source).Side);
        Assert.Null(context.PrimaryTarget);
        Assert.Equal(new Vector3(50f, 10f, 0f), context.SourcePosition);
        Assert.Equal(new Vector3(20f, 0f, 1f), context.Position);
        // The direction is -1 because the right side attacks towards smaller x. A skill has no
        // weapon range, so the context carries 0, and 30 is the damage that was passed in.
        Assert.Equal((-1f, 0f, 30f), (context.ForwardDirection, context.AttackRange, context.BaseDamage));
        Assert.Equal(0, deliveries.PendingCount);
    }

    [Fact]
    public void A_bullet_lands_after_its_horizontal_flight_time_and_a_skill_bullet_shows_no_trace()
    {
        // 20 units in x-z at 40 per second; the height difference does not count.
        deliveries.DeliverSkill(BattleSide.LeftPlayer, new Vector3(0f, 30f, 0f), new Vector3(12f, 0f, 16f), 5f, Impact("recorded"), Delivery("linear"));

        // The flight lasts 20 / 40 = 0.5 seconds. These two ticks add up to 0.49, so nothing may
        // land yet, and the next one brings the total to 0.51. Had the height of 30 counted, the
        // path would be about 36 units and the bullet would still be flying at that point.
        deliveries.Tick(0.25f);
        deliveries.Tick(0.24f);
        Assert.Empty(recorder.Applied);
        deliveries.Tick(0.02f);

        var (_, context) = Assert.Single(recorder.Applied);
        Assert.Equal(new Vector3(12f, 0f, 16f), context.Position);
        Assert.Empty(traces);
    }

    /// <summary>
    /// Guards against state carried over from one bullet to the next, both after a normal landing
    /// and after Clear. Each bullet has its own target, damage and, for the last one, side, so a
    /// leftover value would show up in the final comparison.
    /// </summary>
    [Fact]
    public void A_bullet_fired_after_others_landed_or_were_cleared_carries_its_own_impact()
    {
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f, Impact("recorded"), Delivery("linear"));
        deliveries.Tick(1f);
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(2f, 0f, 0f), 2f, Impact("recorded"), Delivery("linear"));
        deliveries.Clear();
        deliveries.DeliverSkill(BattleSide.RightPlayer, Vector3.Zero, new Vector3(-9f, 0f, 0f), 3f, Impact("recorded"), Delivery("linear"));
        deliveries.Tick(1f);

        // The first and third bullets landed and the second was cleared, so index 1 is the third
        // bullet.
        Assert.Equal(2, recorder.Applied.Count);
        var last = recorder.Applied[1].Context;
        Assert.Equal((new Vector3(-9f, 0f, 0f), 3f, BattleSide.RightPlayer), (last.Position, last.BaseDamage, last.Source.Side));
    }

    /// <summary>
    /// Compares by reference: a skill strike's source is the one snapshot that
    /// DamageSourceSnapshot.Of returns for that side, whichever delivery carried it. The immediate
    /// strike is recorded first and the two bullets on the tick, so the sources are filtered by
    /// side instead of being read by index.
    /// </summary>
    [Fact]
    public void Strikes_of_one_side_share_its_snapshot_and_never_the_other_sides()
    {
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f, Impact("recorded"), Delivery("linear"));
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(2f, 0f, 0f), 1f, Impact("recorded"), Delivery("immediate"));
        deliveries.DeliverSkill(BattleSide.RightPlayer, Vector3.Zero, new Vector3(-1f, 0f, 0f), 1f, Impact("recorded"), Delivery("linear"));
        deliveries.Tick(1f);

        var sources = recorder.Applied.Select(a => a.Context.Source).ToList();
        Assert.Equal(3, sources.Count);
        var left = sources.Where(s => s.Side == BattleSide.LeftPlayer).ToList();
        Assert.Equal(2, left.Count);
        Assert.Same(left[0], left[1]);
        Assert.Same(DamageSourceSnapshot.Of(BattleSide.LeftPlayer), left[0]);
        Assert.Same(DamageSourceSnapshot.Of(BattleSide.RightPlayer), Assert.Single(sources, s => s.Side == BattleSide.RightPlayer));
    }

    /// <summary>
    /// With source and target at the same point the distance is zero, yet the bullet still has to
    /// wait for time to pass. A tick of zero length does not land it and a tick of 0.01 does, so
    /// callers can fire without an impact running inside their own call.
    /// </summary>
    [Fact]
    public void A_point_blank_shot_never_resolves_inside_the_shot()
    {
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.Zero, 5f, Impact("recorded"), Delivery("linear"));
        Assert.Empty(recorder.Applied);

        deliveries.Tick(0f);
        Assert.Empty(recorder.Applied);
        deliveries.Tick(0.01f);
        Assert.Single(recorder.Applied);
    }

    [Fact]
    public void A_unit_bullet_with_a_trace_look_asks_for_a_trace_from_the_muzzle_to_the_aim_point()
    {
        var handler = new SimulatedLinearAttackDeliveryHandler(effects);
        var requests = new List<ShotTracePresentationRequest>();
        handler.TraceRequested += requests.Add;
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);
        var trace = Content.Get<ShotTracePresentationConfig>("trace");

        // The muzzle is half a unit ahead of the shooter to tell the two apart: the trace starts
        // at the muzzle, but its duration is measured from the shooter's position, 8 / 40 = 0.2
        // seconds. From the muzzle it would be 7.5 / 40 = 0.1875.
        handler.Deliver(Delivery("linear"), UnitShot(shooter, new HitTarget(BattleSide.RightPlayer, 8f), trace, muzzle: new Vector3(0.5f, 1f, 0f)));

        var request = Assert.Single(requests);
        Assert.Same(trace, request.Presentation);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), request.SourcePosition);
        Assert.Equal(new Vector3(8f, 0f, 0f), request.TargetPosition);
        Assert.Equal(0.2f, request.FlightDuration, 5);
    }

    /// <summary>
    /// A delivery in flight fixes its landing point and swaps the unit for a side snapshot when it
    /// is fired, so neither the shooter's death nor the target's movement changes the impact. The
    /// blast radius of 1 decides whether a target that moved is still hit.
    /// </summary>
    [Fact]
    public void Everything_in_flight_lands_where_its_target_stood_and_still_hurts_after_its_shooter_died()
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);
        var target = Enemy(4f);
        var linear = new SimulatedLinearAttackDeliveryHandler(effects);
        var arc = new SimulatedArcAttackDeliveryHandler(effects);
        var bomb = new BombDropAttackDeliveryHandler(effects);
        linear.Deliver(Delivery("linear"), UnitShot(shooter, target, impact: "explosion"));
        arc.Deliver(Delivery("arc"), UnitShot(shooter, target, impact: "explosion"));
        // The bomb gets its own shooter at height 10 because a bomb has to start above its landing
        // point. The other shooter stands on the ground.
        bomb.Deliver(Delivery("bomb"), UnitShot(new HitUnit(BattleSide.LeftPlayer, 0f, y: 10f), target, impact: "explosion"));

        // The shooter dies and the target steps aside, but not out of the blast.
        shooter.Health = 0f;
        // The shells were aimed at x 4. The target is now 0.5 away from that point, inside the
        // blast radius of 1, so all three deliveries hit it.
        target.TargetPosition = new Vector3(4.5f, 0f, 0f);
        linear.Tick(5f);
        arc.Tick(5f);
        bomb.Tick(5f);
        Assert.Equal(3, target.Hits.Count);
        Assert.All(target.Hits, hit => Assert.IsType<DamageSourceSnapshot>(hit.Source));

        // Fired again, the shells land where it stood and miss it now that it has left.
        linear.Deliver(Delivery("linear"), UnitShot(new HitUnit(BattleSide.LeftPlayer, 0f), target, impact: "explosion"));
        arc.Deliver(Delivery("arc"), UnitShot(new HitUnit(BattleSide.LeftPlayer, 0f), target, impact: "explosion"));
        // This pair was aimed at x 4.5, and the target is now 2.5 away, beyond the radius of 1.
        // The hit count therefore stays at three.
        target.TargetPosition = new Vector3(7f, 0f, 0f);
        linear.Tick(5f);
        arc.Tick(5f);
        Assert.Equal(3, target.Hits.Count);
    }

    /// <summary>
    /// An immediate shot resolves while the unit is still at hand, so the hit names the unit
    /// itself, unlike a delivery in flight, whose hits carry a snapshot. The target is struck
    /// through the direct damage payload.
    /// </summary>
    [Fact]
    public void An_immediate_unit_shot_keeps_the_unit_as_its_source()
    {
        var handler = new ImmediateAttackDeliveryHandler(effects);
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);
        var target = Enemy(3f);

        handler.Deliver(Delivery("immediate"), UnitShot(shooter, target, impact: "bullet", baseDamage: 12f));

        var hit = Assert.Single(target.Hits);
        Assert.Same(shooter, hit.Source);
        Assert.Equal(12f, hit.Amount);
    }

    /// <summary>
    /// The handler hands out the same SimulatedArcDelivery object again once its shell has landed.
    /// Code that keeps a reference after the landing will see it turn into the next shell, so
    /// launch, landing and progress all have to be reset before Started is raised.
    /// </summary>
    [Fact]
    public void A_landed_shell_is_reused_by_the_next_one_which_flies_its_own_arc_from_the_start()
    {
        var handler = new SimulatedArcAttackDeliveryHandler(effects);
        var started = new List<SimulatedArcDelivery>();
        handler.Started += started.Add;
        var shooter = new HitUnit(BattleSide.RightPlayer, 10.5f);

        handler.Deliver(Delivery("arc"), UnitShot(shooter, new HitTarget(BattleSide.LeftPlayer, 0f), forward: -1f));
        // The first shell flies from x 10 to x 0, which takes 10 / 5 = 2 seconds, so 2.5 seconds
        // land it and free the object before the second shot.
        handler.Tick(2.5f);
        handler.Deliver(Delivery("arc"), UnitShot(shooter, new HitTarget(BattleSide.LeftPlayer, 5f), forward: -1f));

        Assert.Equal(2, started.Count);
        Assert.Same(started[0], started[1]);
        var shell = started[1];
        Assert.Equal(new Vector3(10f, 1f, 0f), shell.CurrentPosition);
        Assert.Equal(new Vector3(5f, 0f, 0f), shell.LandingPosition);
        Assert.Equal(0f, shell.Progress);
        // From x 10 to x 5 at speed 5 is 1 second. The drop of 1 from muzzle to ground is left
        // out, as it is for bullets.
        Assert.Equal(1f, shell.Duration, 5);

        handler.Tick(0.5f);
        Assert.Equal(0.5f, shell.Progress, 5);
        // The single entry belongs to the first shell. The second is halfway and has applied
        // nothing.
        Assert.Single(recorder.Applied);
    }

    [Fact]
    public void A_shell_rises_from_the_muzzle_peaks_halfway_and_ends_on_its_landing_point()
    {
        var handler = new SimulatedArcAttackDeliveryHandler(effects);
        SimulatedArcDelivery? started = null;
        SimulatedArcDelivery? completed = null;
        handler.Started += delivery => started = delivery;
        handler.Completed += delivery =>
        {
            // The impact has already been applied when the landing is reported.
            Assert.Single(recorder.Applied);
            completed = delivery;
        };

        // A right-side shooter at x 10.5: the muzzle offset (0.5, 1, 0) is mirrored to x 10.
        handler.Deliver(Delivery("arc"), UnitShot(new HitUnit(BattleSide.RightPlayer, 10.5f), new HitTarget(BattleSide.LeftPlayer, 0f), forward: -1f));

        Assert.NotNull(started);
        Assert.Equal(new Vector3(10f, 1f, 0f), started.LaunchPosition);
        Assert.Equal(Vector3.Zero, started.LandingPosition);
        Assert.Equal(2f, started.Duration, 5);
        Assert.Equal(BattleSide.RightPlayer, started.Side);
        Assert.Equal(started.LaunchPosition, started.CurrentPosition);

        handler.Tick(1f);
        Assert.Equal(0.5f, started.Progress, 5);
        // Halfway through, the straight line from (10, 1, 0) to the origin is at x 5 and height
        // 0.5, and the configured arc height of 2 is added on top of that.
        Assert.Equal(new Vector3(5f, 0.5f + 2f, 0f), started.CurrentPosition);
        Assert.False(started.IsComplete);
        Assert.Null(completed);

        // Elapsed time is now 2.5 seconds for a flight of 2. Progress stops at 1 and the shell
        // rests exactly on its landing point instead of overshooting.
        handler.Tick(1.5f);
        Assert.Same(started, completed);
        Assert.True(started.IsComplete);
        Assert.Equal(1f, started.Progress);
        Assert.Equal(Vector3.Zero, started.CurrentPosition);
        Assert.Equal(Vector3.Zero, recorder.Applied[0].Context.Position);
    }

    /// <summary>
    /// DeliverSkill knows only a side and a position, while a shell launches from a unit's muzzle.
    /// The refusal comes before Started is raised, so no visual is created for a shell that will
    /// never fly.
    /// </summary>
    [Fact]
    public void Arcs_need_a_unit_to_launch_from_so_skills_cannot_use_them()
    {
        var failure = Assert.Throws<InvalidOperationException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.One, 5f, Impact("recorded"), Delivery("arc")));

        Assert.Equal("Arc delivery requires a unit source.", failure.Message);
        Assert.Empty(arcsStarted);
    }

    /// <summary>
    /// The target arguments come in the order x, z, y, but the expected ones in x, y, z. In the
    /// first row the bomb heads for the target itself. In the second it keeps the launch x and z,
    /// 10 and 3, and takes only the height, 1, from the target.
    /// </summary>
    [Theory]
    [InlineData("bomb", 40f, 4f, 1f, 40f, 1f, 4f)]
    [InlineData("bomb_below", 40f, 4f, 1f, 10f, 1f, 3f)]
    public void A_bomb_falls_in_a_straight_line_to_the_target_or_straight_below_its_shooter(
        string config, float targetX, float targetZ, float targetY, float expectedX, float expectedY, float expectedZ)
    {
        var launch = new Vector3(10f, 4f, 3f);

        deliveries.DeliverSkill(BattleSide.LeftPlayer, launch, new Vector3(targetX, targetY, targetZ), 5f, Impact("recorded"), Delivery(config));

        var request = Assert.Single(bombsStarted);
        Assert.Same(Delivery(config), request.Config);
        var bomb = request.Delivery;
        var landing = new Vector3(expectedX, expectedY, expectedZ);
        Assert.Equal(landing, bomb.LandingPosition);
        Assert.Equal(launch, bomb.CurrentPosition);
        // A bomb's flight time uses the full distance including height, unlike bullets and shells.
        // Straight down from height 4 to 1 that is 3 / 5 = 0.6 seconds.
        Assert.Equal(Vector3.Distance(launch, landing) / 5f, bomb.Duration, 5);

        deliveries.Tick(bomb.Duration / 2f);
        Assert.True(Vector3.Distance(Vector3.Lerp(launch, landing, 0.5f), bomb.CurrentPosition) < 1e-4f);
        Assert.Empty(recorder.Applied);

        // Together with the half already flown this is one and a half times the duration, so the
        // bomb must stop on its landing point and apply its impact once.
        deliveries.Tick(bomb.Duration);
        Assert.Equal(landing, Assert.Single(recorder.Applied).Context.Position);
        Assert.Equal(landing, bomb.CurrentPosition);
    }

    /// <summary>
    /// The source is at height 0, so the rows cover a landing point level with it and one above it.
    /// Level is refused too: the source has to be strictly higher.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_bomb_must_start_above_its_landing_point(float targetHeight)
    {
        var failure = Assert.Throws<InvalidOperationException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(3f, targetHeight, 0f), 5f, Impact("recorded"), Delivery("bomb")));

        Assert.Equal("Bomb drop source must be above its landing position.", failure.Message);
    }

    /// <summary>
    /// Each strike has its own base damage, which serves as its label in the recorded order. The
    /// kinds are fired interleaved so that the result cannot simply follow the firing order.
    /// </summary>
    [Fact]
    public void Impacts_due_in_one_tick_resolve_newest_first_bullets_before_shells_before_bombs()
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f, y: 5f);
        var target = new HitTarget(BattleSide.RightPlayer, 1f);
        deliveries.DeliverSkill(BattleSide.LeftPlayer, new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 0f), 1f, Impact("recorded"), Delivery("bomb"));
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(1f, 0f, 0f), 2f, Impact("recorded"), Delivery("linear"));
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(1f, 0f, 0f), 3f, Impact("recorded"), Delivery("linear"));
        DeliverArc(shooter, target, baseDamage: 4f);
        DeliverArc(shooter, target, baseDamage: 5f);
        deliveries.DeliverSkill(BattleSide.LeftPlayer, new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 0f), 6f, Impact("recorded"), Delivery("bomb"));
        Assert.Equal(6, deliveries.PendingCount);

        deliveries.Tick(10f);

        // Bullets land first as 3 then 2, shells as 5 then 4, bombs as 6 then 1. The bomb labelled
        // 1 was fired before everything else and resolves last.
        Assert.Equal(new[] { 3f, 2f, 5f, 4f, 6f, 1f }, recorder.Applied.Select(entry => entry.Context.BaseDamage));
        Assert.Equal(0, deliveries.PendingCount);
        Assert.Equal(2, arcsCompleted.Count);
    }

    /// <summary>
    /// Clear ends a delivery without landing it: no impact is applied and Completed is not raised,
    /// so a visual has to watch IsComplete to know when it should go. A cleared shell jumps to its
    /// landing point, while a cleared bomb stays where it was.
    /// </summary>
    [Fact]
    public void Clearing_drops_everything_in_flight_without_impacts_and_completes_the_visuals()
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);
        DeliverArc(shooter, new HitTarget(BattleSide.RightPlayer, 9f), baseDamage: 1f);
        deliveries.DeliverSkill(BattleSide.LeftPlayer, new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 0f), 1f, Impact("recorded"), Delivery("bomb"));
        deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, new Vector3(9f, 0f, 0f), 1f, Impact("recorded"), Delivery("linear"));
        // Long enough to move everything but not to land it: the quickest, the bullet, needs 9 /
        // 40 = 0.225 seconds.
        deliveries.Tick(0.1f);
        var shell = Assert.Single(arcsStarted);
        var bomb = Assert.Single(bombsStarted).Delivery;
        var bombPosition = bomb.CurrentPosition;

        deliveries.Clear();
        deliveries.Tick(100f);

        Assert.Empty(recorder.Applied);
        Assert.Empty(arcsCompleted);
        Assert.Equal(0, deliveries.PendingCount);
        Assert.True(shell.IsComplete);
        Assert.Equal(shell.LandingPosition, shell.CurrentPosition);
        Assert.True(bomb.IsComplete);
        Assert.Equal(bombPosition, bomb.CurrentPosition);
    }

    /// <summary>
    /// Clear may be called from inside an impact while Tick is still walking the deliveries. The
    /// walk has to cope with its entries vanishing, and the handlers that come later in the same
    /// Tick must find nothing left to land.
    /// </summary>
    [Fact]
    public void An_impact_that_ends_the_match_mid_walk_stops_the_rest_from_landing()
    {
        for (var i = 0; i < 3; i++)
        {
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 1f + i, Impact("recorded"), Delivery("linear"));
        }

        DeliverArc(new HitUnit(BattleSide.LeftPlayer, 0f), new HitTarget(BattleSide.RightPlayer, 1f), baseDamage: 9f);

        // The newest bullet's impact stops gameplay, which clears what is in flight.
        recorder.OnApply = _ => deliveries.Clear();
        deliveries.Tick(10f);

        // The bullets carry damage 1, 2 and 3, and the newest goes first, so 3 is the only impact
        // applied. The shell is marked complete by Clear, not by landing.
        Assert.Equal(3f, Assert.Single(recorder.Applied).Context.BaseDamage);
        Assert.Empty(arcsCompleted);
        Assert.True(Assert.Single(arcsStarted).IsComplete);
    }

    /// <summary>
    /// Each row breaks one rule: speed, arc height and every component of the visual scale must be
    /// above zero, and a visual prefab must be named. The loader wraps the failure in an
    /// AssetLoadException, so the config's own message, with the asset's name in it, is found on
    /// the inner exception.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "SimulatedArcAttackDeliveryConfig", "flightSpeed": 0, "visualPrefab": "s"}""", "SimulatedArcAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "SimulatedArcAttackDeliveryConfig", "arcHeight": 0, "visualPrefab": "s"}""", "SimulatedArcAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "SimulatedArcAttackDeliveryConfig"}""", "SimulatedArcAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "SimulatedArcAttackDeliveryConfig", "visualPrefab": "s", "visualScale": {"x": 1, "y": 0, "z": 1}}""", "SimulatedArcAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "BombDropAttackDeliveryConfig", "fallSpeed": -1, "visualPrefab": "b"}""", "BombDropAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "BombDropAttackDeliveryConfig"}""", "BombDropAttackDeliveryConfig 'broken' contains invalid values.")]
    [InlineData("""{"$type": "BombDropAttackDeliveryConfig", "visualPrefab": "b", "visualScale": {"x": 1, "y": 1, "z": -1}}""", "BombDropAttackDeliveryConfig 'broken' contains invalid values.")]
    public void Invalid_arc_and_bomb_assets_fail_to_load(string json, string message)
    {
        var failure = Assert.Throws<AssetLoadException>(() => CombatContent.Load(("broken", json)));

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
    }

    /// <summary>
    /// For bullets the speed is checked on firing, not on loading, in contrast to shells and bombs.
    /// Moving the check to load time would make the static Content fail, and with it the whole
    /// class.
    /// </summary>
    [Fact]
    public void A_bullet_without_speed_fails_when_it_is_fired()
    {
        var failure = Assert.Throws<InvalidOperationException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 1f, Impact("recorded"), Delivery("linear_stuck")));

        Assert.Equal("SimulatedLinearAttackDeliveryConfig 'linear_stuck' contains invalid values.", failure.Message);
    }

    [Fact]
    public void Skill_strikes_and_ticks_reject_misuse()
    {
        Assert.Equal("impact", Assert.Throws<ArgumentNullException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 1f, null!, Delivery("linear"))).ParamName);
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 1f, Impact("recorded"), null!)).ParamName);
        Assert.Equal("baseDamage", Assert.Throws<ArgumentOutOfRangeException>(() =>
            deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 0f, Impact("recorded"), Delivery("linear"))).ParamName);
        // Handlers are found by the type of the config, and the message names that type.
        Assert.Equal(
            "No attack delivery handler is registered for UnknownDelivery.",
            Assert.Throws<InvalidOperationException>(() =>
                deliveries.DeliverSkill(BattleSide.LeftPlayer, Vector3.Zero, Vector3.UnitX, 1f, Impact("recorded"), new UnknownDelivery())).Message);
        Assert.Equal("deltaTime", Assert.Throws<ArgumentOutOfRangeException>(() => deliveries.Tick(-0.01f)).ParamName);
        Assert.Equal("combatEffects", Assert.Throws<ArgumentNullException>(() => new AttackDeliverySystem(null!)).ParamName);
        // Zero is the lowest time step allowed, so this call must not throw.
        deliveries.Tick(0f);
    }

    /// <summary>
    /// Configs made with new skip the checks run on loading, which is why a null prefab can be read
    /// here although an arc or bomb asset without one is refused.
    /// </summary>
    [Fact]
    public void Delivery_assets_keep_their_defaults()
    {
        var linear = new SimulatedLinearAttackDeliveryConfig();
        var arc = new SimulatedArcAttackDeliveryConfig();
        var bomb = new BombDropAttackDeliveryConfig();

        Assert.Equal(40f, linear.FlightSpeed);
        Assert.Equal((6f, 2f, null, Vector3.One, 360f), (arc.FlightSpeed, arc.ArcHeight, arc.VisualPrefab, arc.VisualScale, arc.AngularSpeed));
        Assert.Equal((5f, null, Vector3.One, false), (bomb.FallSpeed, bomb.VisualPrefab, bomb.VisualScale, bomb.DropDirectlyBelowSource));
    }

    /// <summary>
    /// A default context is made without running the constructor and its null checks, so Deliver
    /// has to check again for every kind of delivery. Assert.Throws matches the exact type, so an
    /// ArgumentNullException would not pass.
    /// </summary>
    [Theory]
    [InlineData("immediate")]
    [InlineData("linear")]
    [InlineData("arc")]
    [InlineData("bomb")]
    public void A_default_shot_context_is_refused_before_its_handler_sees_it(string delivery)
    {
        var failure = Assert.Throws<ArgumentException>(() => deliveries.Deliver(Delivery(delivery), default));

        Assert.Equal("context", failure.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("An attack delivery context requires a damage source and an impact; a default context has neither.", failure.Message, StringComparison.Ordinal);
        Assert.Empty(recorder.Applied);
        Assert.Equal(0, deliveries.PendingCount);
    }

    /// <summary>
    /// The primary target and the trace are null as well in these calls, but the exceptions name
    /// only the source and the impact. A strike at a bare position has no primary target.
    /// </summary>
    [Fact]
    public void A_shot_context_requires_its_source_and_impact()
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);

        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => new AttackDeliveryContext(null!, null, Vector3.Zero, Vector3.One, 1f, 5f, 10f, Impact("recorded"), null, Vector3.Zero)).ParamName);
        Assert.Equal("impact", Assert.Throws<ArgumentNullException>(() => new AttackDeliveryContext(shooter, null, Vector3.Zero, Vector3.One, 1f, 5f, 10f, null!, null, Vector3.Zero)).ParamName);
    }

    [Fact]
    public void A_trace_request_needs_its_look_and_a_positive_flight_time()
    {
        var trace = Content.Get<ShotTracePresentationConfig>("trace");

        Assert.Equal("presentation", Assert.Throws<ArgumentNullException>(() => new ShotTracePresentationRequest(null!, Vector3.Zero, Vector3.One, 1f)).ParamName);
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => new ShotTracePresentationRequest(trace, Vector3.Zero, Vector3.One, 0f));
        Assert.Equal("flightDuration", failure.ParamName);
        Assert.StartsWith("Flight duration must be positive.", failure.Message, StringComparison.Ordinal);
    }

    private static CombatImpactConfig Impact(string name) => Content.Get<CombatImpactConfig>(name);

    /// <summary>
    /// Looks the asset up by the base type, so one helper serves all delivery kinds. Asking twice
    /// for a name gives the same instance, which the bomb test relies on when it compares configs
    /// by reference.
    /// </summary>
    private static AttackDeliveryConfig Delivery(string name) => Content.Get<AttackDeliveryConfig>(name);

    /// <summary>A unit shot as the system builds it, aimed at where the target stands now.</summary>
    private static AttackDeliveryContext UnitShot(
        HitUnit shooter,
        ICombatTarget target,
        ShotTracePresentationConfig? trace = null,
        Vector3? muzzle = null,
        string impact = "recorded",
        float baseDamage = 10f,
        float forward = 1f) =>
        new(shooter, target, shooter.TargetPosition, target.TargetPosition, forward, 5f, baseDamage, Impact(impact), trace, muzzle ?? shooter.TargetPosition);

    /// <summary>
    /// Registers the target so that blasts can find it. It is on the right side, so shooters in
    /// these tests must be on the left to count as enemies.
    /// </summary>
    private HitTarget Enemy(float x)
    {
        var target = new HitTarget(BattleSide.RightPlayer, x);
        registry.Register(target);
        return target;
    }

    /// <summary>Arcs only leave units; this goes through the system's own arc handler via a unit-shot context.</summary>
    private void DeliverArc(HitUnit shooter, ICombatTarget target, float baseDamage) =>
        deliveries.Deliver(Delivery("arc"), UnitShot(shooter, target, baseDamage: baseDamage));

    /// <summary>
    /// A config type that no handler is registered for, used to reach the failed lookup.
    /// </summary>
    private sealed class UnknownDelivery : AttackDeliveryConfig
    {
    }
}
