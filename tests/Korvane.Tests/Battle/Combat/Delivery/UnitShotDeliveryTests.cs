/*
 * Checks what the delivery system takes from a configured unit when that unit fires one of its
 * weapons: source, aim point, range, scaled damage and muzzle. Each test builds a gunner with
 * Unit, resolves an attack channel from its config and passes both to Deliver. The channel "shot"
 * leads to the primary weapon, which hits within the call, and "mg" to the additional one, whose
 * bullet needs a Tick to land. Results are read from the recorder, the trace list or the hits on a
 * target.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Testing;
using Korvane.Tests.Battle.Combat.Damage;
using Korvane.Tests.Battle.Combat.Effects;

namespace Korvane.Tests.Battle.Combat.Delivery;

/// <summary>
/// Shots of a real, configured unit standing in a scene. The unit is never started: delivery
/// reads only its side, position, damage and weapons.
/// </summary>
public sealed class UnitShotDeliveryTests : IDisposable
{
    /// <summary>
    /// The two weapons differ in every respect the tests look at: delivery, impact, trace and
    /// muzzle offset. A mix-up between the primary weapon's settings and those of the "mg" channel
    /// therefore changes an expected value.
    /// </summary>
    private static readonly AssetDatabase Content = CombatContent.Load(
        ("record", """{"$type": "RecordingPayloadConfig"}"""),
        ("blast", """{"$type": "AreaDamagePayloadConfig", "radius": 1}"""),
        ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"]}"""),
        ("explosion", """{"$type": "CombatImpactConfig", "payloads": ["blast"]}"""),
        ("immediate", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("linear", """{"$type": "SimulatedLinearAttackDeliveryConfig", "flightSpeed": 10}"""),
        ("trace", """{"$type": "ShotTracePresentationConfig"}"""),
        ("look", """{"$type": "UnitAppearanceConfig", "unitClass": "Tank", "shotTraceOriginOffset": {"x": 0.5, "y": 1, "z": 0}}"""),
        ("profile", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("gunner", """
            {
                "$type": "UnitConfig",
                "id": "gunner",
                "appearance": "look",
                "engagementProfile": "profile",
                "attackDelivery": "immediate",
                "attackImpact": "recorded",
                "attackSound": "RifleShot",
                "additionalAttackChannels": [
                    {
                        "animationEvent": "mg",
                        "damageMultiplier": 1.5,
                        "attackDelivery": "linear",
                        "attackImpact": "explosion",
                        "shotTracePresentation": "trace",
                        "attackSound": "MachineGun",
                        "shotTraceOriginOffset": {"x": 2, "y": 0.5, "z": 0.25}
                    }
                ]
            }
            """));

    /// <summary>
    /// Created with each test instance, before any unit is placed, and disposed by xUnit through
    /// Dispose when the test ends, so game objects do not carry over into the next test.
    /// </summary>
    private readonly SceneFixture scene = new();
    /// <summary>
    /// Units built by Unit are not added here by the tests. Only the targets registered explicitly
    /// are meant to be found by a blast.
    /// </summary>
    private readonly BattleTargetRegistry registry = new();
    private readonly RecordingPayloadHandler recorder = new();
    private readonly AttackDeliverySystem deliveries;
    private readonly List<ShotTracePresentationRequest> traces = new();

    /// <summary>
    /// Only area damage and recording are handled, as the impacts defined above use no other
    /// payloads.
    /// </summary>
    public UnitShotDeliveryTests()
    {
        var damage = new DamageSystem();
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[]
        {
            new AreaDamagePayloadHandler(new AreaDamageSystem(registry, damage)),
            recorder,
        });
        deliveries = new AttackDeliverySystem(effects);
        deliveries.ShotTraceRequested += traces.Add;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_primary_shot_is_dealt_by_the_unit_at_its_effective_damage_towards_where_the_target_stands_now()
    {
        var unit = Unit(BattleSide.RightPlayer, new Vector3(10f, 0f, 1f));
        var target = new HitTarget(BattleSide.LeftPlayer, 4f, z: 2f);

        // "shot" matches no additional channel's animation event, so the primary weapon is used.
        deliveries.Deliver(unit, target, 6.5f, unit.Config.ResolveAttackChannel("shot"));

        var (_, context) = Assert.Single(recorder.Applied);
        Assert.Same(unit, context.Source);
        Assert.Same(target, context.PrimaryTarget);
        Assert.Equal(new Vector3(10f, 0f, 1f), context.SourcePosition);
        Assert.Equal(new Vector3(4f, 0f, 2f), context.Position);
        // The range of 6.5 is the one passed to Deliver, and the damage of 8 comes from the unit's
        // runtime stats without a multiplier. The direction is -1 for the right side.
        Assert.Equal((-1f, 6.5f, 8f), (context.ForwardDirection, context.AttackRange, context.BaseDamage));
    }

    [Fact]
    public void An_additional_weapon_scales_the_damage_and_traces_from_its_own_muzzle_mirrored_for_the_right_side()
    {
        var unit = Unit(BattleSide.RightPlayer, new Vector3(10f, 0f, 1f));
        var target = new HitTarget(BattleSide.LeftPlayer, 5f, z: 1f);
        registry.Register(target);

        deliveries.Deliver(unit, target, 6f, unit.Config.ResolveAttackChannel("mg"));

        var trace = Assert.Single(traces);
        // Only the x offset is mirrored for the right side: 10 - 2 = 8, while height and depth are
        // added as they are, giving 0.5 and 1 + 0.25 = 1.25.
        Assert.Equal(new Vector3(8f, 0.5f, 1.25f), trace.SourcePosition);
        Assert.Equal(new Vector3(5f, 0f, 1f), trace.TargetPosition);
        // Measured from the unit at x 10 to the target at x 5, at speed 10. The muzzle at x 8 does
        // not shorten the flight.
        Assert.Equal(0.5f, trace.FlightDuration, 5);

        // A tick exactly as long as the flight is enough to land the bullet.
        deliveries.Tick(0.5f);
        var hit = Assert.Single(target.Hits);
        // The unit's damage of 8 times the channel's multiplier of 1.5.
        Assert.Equal(12f, hit.Amount);
        Assert.IsType<DamageSourceSnapshot>(hit.Source);
    }

    [Fact]
    public void A_target_that_is_gone_but_still_readable_takes_the_shot_at_its_last_position()
    {
        // What a committed sequence hands on after its target died or its object went: not alive, still an enemy.
        var unit = Unit(BattleSide.LeftPlayer, Vector3.Zero);
        var gone = new HitTarget(BattleSide.RightPlayer, 3f) { Health = 0f };
        // Stands 0.5 from the dead target, inside the blast radius of 1, so a hit on it shows that
        // the bullet still flew to x 3 and exploded there.
        var bystander = new HitTarget(BattleSide.RightPlayer, 3.5f);
        registry.Register(bystander);

        deliveries.Deliver(unit, gone, 5f, unit.Config.ResolveAttackChannel("mg"));
        deliveries.Tick(1f);

        Assert.Empty(gone.Hits);
        Assert.Single(bystander.Hits);
    }

    /// <summary>
    /// The target is a real unit here because the check concerns its game object, which a HitTarget
    /// is not built on. The reference itself stays non-null after the destruction, so a plain null
    /// check would let it through.
    /// </summary>
    [Fact]
    public void A_destroyed_target_object_is_refused_before_anything_of_it_is_read()
    {
        var unit = Unit(BattleSide.LeftPlayer, Vector3.Zero);
        var target = Unit(BattleSide.RightPlayer, new Vector3(3f, 0f, 0f));
        GameObject.DestroyImmediate(target.GameObject);

        var failure = Assert.Throws<InvalidOperationException>(() => deliveries.Deliver(unit, target, 5f, unit.Config.ResolveAttackChannel("shot")));

        Assert.StartsWith("Attack delivery cannot aim at a destroyed target object", failure.Message, StringComparison.Ordinal);
        Assert.Empty(recorder.Applied);
    }

    /// <summary>
    /// A missing target and one on the shooter's own side are refused with the same message. The
    /// range must be above zero, so zero itself is rejected.
    /// </summary>
    [Fact]
    public void A_shot_needs_a_live_shooter_an_enemy_and_a_positive_range()
    {
        var unit = Unit(BattleSide.LeftPlayer, Vector3.Zero);
        var channel = unit.Config.ResolveAttackChannel("shot");
        var enemy = new HitTarget(BattleSide.RightPlayer, 3f);

        Assert.Equal("unit", Assert.Throws<ArgumentNullException>(() => deliveries.Deliver(null!, enemy, 5f, channel)).ParamName);
        Assert.Equal("Attack delivery requires an enemy target.", Assert.Throws<InvalidOperationException>(() => deliveries.Deliver(unit, null!, 5f, channel)).Message);
        Assert.Equal("Attack delivery requires an enemy target.", Assert.Throws<InvalidOperationException>(() => deliveries.Deliver(unit, new HitTarget(BattleSide.LeftPlayer, 3f), 5f, channel)).Message);
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => deliveries.Deliver(unit, enemy, 0f, channel));
        Assert.Equal("attackRange", range.ParamName);
        Assert.StartsWith("Delivered attack range must be greater than zero.", range.Message, StringComparison.Ordinal);

        // Destroyed last, since the checks above need a live shooter. A destroyed unit is reported
        // just like a null one, although the variable still holds a reference.
        GameObject.DestroyImmediate(unit.GameObject);
        Assert.Equal("unit", Assert.Throws<ArgumentNullException>(() => deliveries.Deliver(unit, enemy, 5f, channel)).ParamName);
        Assert.Empty(recorder.Applied);
    }

    /// <summary>
    /// Places the unit first and then configures it with the shared gunner config. The second
    /// runtime stat, 8, is the base damage that the expected values above are worked out from.
    /// </summary>
    private static UnitActor Unit(BattleSide side, Vector3 position)
    {
        var unit = new GameObject("gunner").AddComponent<UnitActor>();
        unit.Transform.Position = position;
        unit.Configure(Content.Get<UnitConfig>("gunner"), side, new UnitRuntimeStats(100f, 8f, 5f, 3, 1f, 1f, 0.2f));
        return unit;
    }
}
