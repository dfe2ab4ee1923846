/*
 * Checks how an impact's payloads are dispatched to their handlers and when its look is announced.
 * Apply takes the payloads in list order, passes each to the handler registered for its config
 * type, and raises ImpactPresented once at the end if the impact has a presentation. The real
 * damage handlers run against hit targets that record what they receive, while a recording handler
 * captures the context it is given. The registry, handlers and presented list are new for each
 * test case, and the content is loaded once and only read.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Assets;
using Korvane.Tests.Battle.Combat.Damage;

namespace Korvane.Tests.Battle.Combat.Effects;

public sealed class CombatEffectSystemTests
{
    /// <summary>
    /// Names ending in "_flat" or "_zero" are payloads with one unusable value, and the impacts
    /// further down refer to payloads by these names. Properties left out keep the class defaults:
    /// "flame" deals fire damage though its entry does not say so.
    /// </summary>
    private static readonly AssetDatabase Content = CombatContent.Load(
        ("direct", """{"$type": "DirectDamagePayloadConfig", "damageMultiplier": 2, "damageType": "Kinetic"}"""),
        ("direct_zero", """{"$type": "DirectDamagePayloadConfig", "damageMultiplier": 0}"""),
        ("blast", """{"$type": "AreaDamagePayloadConfig", "radius": 2, "damageMultiplier": 0.5, "damageType": "Explosive"}"""),
        ("blast_flat", """{"$type": "AreaDamagePayloadConfig", "radius": 0}"""),
        ("flame", """{"$type": "ForwardAreaDamagePayloadConfig", "halfWidth": 0.5}"""),
        ("flame_flat", """{"$type": "ForwardAreaDamagePayloadConfig", "halfWidth": 0}"""),
        ("blast_toxic", """{"$type": "AreaDamagePayloadConfig", "damageMultiplier": 0.25, "damageType": "Toxic", "affectedLayers": "Air"}"""),
        ("flame_toxic", """{"$type": "ForwardAreaDamagePayloadConfig", "damageMultiplier": 0.25, "damageType": "Toxic", "affectedLayers": "Air"}"""),
        ("record", """{"$type": "RecordingPayloadConfig"}"""),
        ("boom", """{"$type": "ImpactPresentationConfig", "soundId": "Explosion", "lifetime": 1.5}"""),
        ("shell", """{"$type": "CombatImpactConfig", "payloads": ["blast", "direct"], "presentation": "boom"}"""),
        ("bullet", """{"$type": "CombatImpactConfig", "payloads": ["direct"]}"""),
        ("burst", """{"$type": "CombatImpactConfig", "payloads": ["flame"]}"""),
        ("empty", """{"$type": "CombatImpactConfig"}"""),
        ("gap", """{"$type": "CombatImpactConfig", "payloads": ["record", null, "record"]}"""),
        ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"], "presentation": "boom"}"""),
        ("zero", """{"$type": "CombatImpactConfig", "payloads": ["direct_zero"]}"""),
        ("flat_blast", """{"$type": "CombatImpactConfig", "payloads": ["blast_flat"]}"""),
        ("flat_flame", """{"$type": "CombatImpactConfig", "payloads": ["flame_flat"]}"""));

    private readonly BattleTargetRegistry registry = new();
    private readonly RecordingPayloadHandler recorder = new();
    private readonly CombatEffectSystem effects;
    private readonly List<CombatImpactPresentationRequest> presented = new();

    public CombatEffectSystemTests()
    {
        // Direct and area hits go through the same damage system, and the area system searches the
        // same registry that Enemy fills, so a target made by a test can be found by a blast.
        var damage = new DamageSystem();
        var area = new AreaDamageSystem(registry, damage);
        effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[]
        {
            new DirectDamagePayloadHandler(damage),
            new AreaDamagePayloadHandler(area),
            new ForwardAreaDamagePayloadHandler(area),
            recorder,
        });
        effects.ImpactPresented += presented.Add;
    }

    [Fact]
    public void Payloads_run_in_order_and_the_look_is_shown_once_afterwards_at_the_landing_point()
    {
        // Both stand 0.5 from the landing point at 10.5, well inside the blast radius of 2. Only
        // the primary target also takes the direct hit.
        var primary = Enemy(10f);
        var bystander = Enemy(11f);
        var order = new List<string>();
        // The callback reads the newest entry of Hits, so it relies on the target recording a hit
        // before it calls OnHit.
        primary.OnHit = target => order.Add(target.Hits[^1].DamageType.ToString());
        // Subscribed in addition to the constructor's listener, so the same event both marks the
        // order here and fills the presented list.
        effects.ImpactPresented += _ => order.Add("look");

        effects.Apply(Impact("shell"), Context(primary, position: new Vector3(10.5f, 0f, 0f), baseDamage: 10f));

        // The area hits first (explosive, half damage), then the direct hit (kinetic, double).
        Assert.Equal(new[] { "Explosive", "Kinetic", "look" }, order);
        Assert.Equal(new[] { 5f, 20f }, primary.Hits.Select(hit => hit.Amount));
        Assert.Equal(5f, Assert.Single(bystander.Hits).Amount);
        var request = Assert.Single(presented);
        Assert.Same(Content.Get<ImpactPresentationConfig>("boom"), request.Presentation);
        Assert.Equal(new Vector3(10.5f, 0f, 0f), request.Position);
    }

    [Fact]
    public void The_look_is_shown_even_when_nobody_is_hurt_and_never_for_an_impact_without_one()
    {
        var dead = Enemy(10f);
        dead.Health = 0f;

        // The blast lands 40 away from the only target, and that target is dead, so neither
        // payload can hurt anyone, yet the look must still appear.
        effects.Apply(Impact("shell"), Context(dead, position: new Vector3(50f, 0f, 0f)));
        // "bullet" has no presentation, so the single request counted below can only be the
        // shell's.
        effects.Apply(Impact("bullet"), Context(Enemy(10f)));

        Assert.Single(presented);
    }

    [Fact]
    public void A_direct_hit_follows_its_target_wherever_it_stands_and_does_nothing_to_one_that_died()
    {
        var moved = Enemy(30f);
        var died = Enemy(10f);
        died.Health = 0f;

        // The impact lands at 10 while the target stands at 30; the direct payload ignores the
        // distance and deals 4 × 2 = 8.
        effects.Apply(Impact("bullet"), Context(moved, position: new Vector3(10f, 0f, 0f), baseDamage: 4f));
        effects.Apply(Impact("bullet"), Context(died, baseDamage: 4f));

        Assert.Equal(8f, Assert.Single(moved.Hits).Amount);
        Assert.Empty(died.Hits);
    }

    [Fact]
    public void A_flame_hits_the_strip_from_the_shooter_out_to_its_attack_range()
    {
        // With the shooter at 0, a range of 3 and a half width of 0.5, the target at 3 is on the
        // edge and still counts, the one at 3.5 is too far, and the one at z 0.6 is 0.1 outside
        // the strip.
        var near = Enemy(1f);
        var far = Enemy(3f);
        var beyond = Enemy(3.5f);
        var wide = Enemy(2f, z: 0.6f);

        effects.Apply(Impact("burst"), Context(near, sourcePosition: Vector3.Zero, attackRange: 3f, baseDamage: 6f));

        Assert.Equal(DamageType.Fire, Assert.Single(near.Hits).DamageType);
        Assert.Single(far.Hits);
        Assert.Empty(beyond.Hits);
        Assert.Empty(wide.Hits);
    }

    /// <summary>
    /// The forward payload gives the same message for two different causes: "burst" has a good
    /// width but a range of 0, and "flat_flame" has a good range but a width of 0. "flat_blast"
    /// keeps its default multiplier of 1, so only its radius is at fault.
    /// </summary>
    [Theory]
    [InlineData("bullet", true, 3f, "Direct damage requires a primary target.")]
    [InlineData("burst", false, 0f, "ForwardAreaDamagePayloadConfig 'flame' contains invalid values.")]
    [InlineData("zero", false, 3f, "DirectDamagePayloadConfig 'direct_zero' requires a positive damage multiplier.")]
    [InlineData("flat_blast", false, 3f, "AreaDamagePayloadConfig 'blast_flat' requires a positive radius and damage multiplier.")]
    [InlineData("flat_flame", false, 3f, "ForwardAreaDamagePayloadConfig 'flame_flat' contains invalid values.")]
    [InlineData("empty", false, 3f, "CombatImpactConfig 'empty' requires at least one payload.")]
    public void Impacts_a_payload_cannot_serve_fail_when_they_run(string impact, bool withoutPrimaryTarget, float attackRange, string message)
    {
        // Skills carry no primary target and no attack range, so direct and forward payloads fail on them.
        var target = withoutPrimaryTarget ? null : Enemy(1f);

        var failure = Assert.Throws<InvalidOperationException>(() =>
            effects.Apply(Impact(impact), Context(target, attackRange: attackRange)));

        Assert.Equal(message, failure.Message);
        Assert.Empty(presented);
    }

    [Fact]
    public void A_missing_payload_reference_fails_after_the_payloads_before_it_ran()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => effects.Apply(Impact("gap"), Context(Enemy(1f))));

        Assert.Equal("CombatImpactConfig 'gap' contains a missing payload reference.", failure.Message);
        // The list is record, null, record. One recorded call proves that the first payload ran
        // before the gap was noticed and that the last one was never reached, so a failed impact
        // can be partly applied.
        Assert.Single(recorder.Applied);
    }

    [Fact]
    public void Every_payload_handler_receives_the_context_unchanged()
    {
        var target = Enemy(4f);
        // The two positions, the range and the base damage all differ, so a handler given swapped
        // values would fail the comparison below.
        var context = new CombatImpactContext(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f), 1f, 7f, 8f);

        effects.Apply(Impact("recorded"), context);

        var (payload, seen) = Assert.Single(recorder.Applied);
        Assert.IsType<RecordingPayloadConfig>(payload);
        Assert.Same(context.Source, seen.Source);
        Assert.Same(target, seen.PrimaryTarget);
        Assert.Equal((context.SourcePosition, context.Position, context.ForwardDirection, context.AttackRange, context.BaseDamage), (seen.SourcePosition, seen.Position, seen.ForwardDirection, seen.AttackRange, seen.BaseDamage));
    }

    [Fact]
    public void A_default_context_is_refused_before_any_payload_runs()
    {
        // A default value skips the constructor and with it the null check on the source, so Apply
        // has to make that check itself, before the first handler sees the context.
        var failure = Assert.Throws<ArgumentException>(() => effects.Apply(Impact("recorded"), default));

        Assert.Equal("context", failure.ParamName);
        // Compares only the beginning because ArgumentException adds the parameter name to the end
        // of its message.
        Assert.StartsWith("A combat impact context requires a damage source; a default context has none.", failure.Message, StringComparison.Ordinal);
        Assert.Empty(recorder.Applied);
        Assert.Empty(presented);
    }

    [Fact]
    public void A_payload_without_a_handler_is_named()
    {
        var damage = new DamageSystem();
        // A system may be built with handlers for only some payload types; the lack shows when an
        // impact with another type is applied.
        var onlyDirect = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new DirectDamagePayloadHandler(damage) });

        var failure = Assert.Throws<InvalidOperationException>(() => onlyDirect.Apply(Impact("recorded"), Context(Enemy(1f))));

        Assert.Equal("No combat effect payload handler is registered for RecordingPayloadConfig.", failure.Message);
    }

    [Fact]
    public void The_handler_list_must_be_complete_and_distinct()
    {
        var damage = new DamageSystem();
        var direct = new DirectDamagePayloadHandler(damage);

        // Assert.Throws accepts only the exact type, so a null list must raise ArgumentException,
        // as an empty one does, and not the derived ArgumentNullException.
        Assert.Equal("At least one combat effect payload handler is required. (Parameter 'payloadHandlers')", Assert.Throws<ArgumentException>(() => new CombatEffectSystem(null!)).Message);
        Assert.Equal("payloadHandlers", Assert.Throws<ArgumentException>(() => new CombatEffectSystem(Array.Empty<ICombatEffectPayloadHandler>())).ParamName);
        Assert.Equal("Combat effect payload handlers cannot contain null entries. (Parameter 'payloadHandlers')", Assert.Throws<ArgumentException>(() => new CombatEffectSystem(new ICombatEffectPayloadHandler[] { direct, null! })).Message);
        // The two handlers are separate objects, so the clash comes from the config type they both
        // serve: one type can have only one handler.
        Assert.Equal(
            "A combat effect payload handler is already registered for DirectDamagePayloadConfig.",
            Assert.Throws<InvalidOperationException>(() => new CombatEffectSystem(new ICombatEffectPayloadHandler[] { direct, new DirectDamagePayloadHandler(damage) })).Message);
        Assert.Equal("damage", Assert.Throws<ArgumentNullException>(() => new DirectDamagePayloadHandler(null!)).ParamName);
        Assert.Equal("areaDamage", Assert.Throws<ArgumentNullException>(() => new AreaDamagePayloadHandler(null!)).ParamName);
        Assert.Equal("areaDamage", Assert.Throws<ArgumentNullException>(() => new ForwardAreaDamagePayloadHandler(null!)).ParamName);
    }

    [Fact]
    public void Requests_and_contexts_require_their_presentation_and_source()
    {
        Assert.Equal("presentation", Assert.Throws<ArgumentNullException>(() => new CombatImpactPresentationRequest(null!, Vector3.Zero)).ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => new CombatImpactContext(null!, null, Vector3.Zero, Vector3.Zero, 1f, 0f, 1f)).ParamName);
        // The impact is checked for null; the context passed along is valid, with its source set
        // and no primary target.
        Assert.Equal("impact", Assert.Throws<ArgumentNullException>(() => effects.Apply(null!, Context(null))).ParamName);
    }

    [Theory]
    [InlineData("blast_toxic")]
    [InlineData("flame_toxic")]
    public void Both_area_payloads_read_the_damage_they_share_under_the_same_names(string name)
    {
        // Reads both kinds through their shared base class. All three values differ from the
        // defaults of either kind, so a JSON name that was not picked up would show as a default.
        var payload = Content.Get<MultiTargetDamagePayloadConfig>(name);

        Assert.Equal((0.25f, DamageType.Toxic, CombatLayerMask.Air), (payload.DamageMultiplier, payload.DamageType, payload.AffectedLayers));
    }

    [Fact]
    public void Payload_and_look_assets_keep_their_defaults()
    {
        // Created without JSON, so these are the values an asset gets for each property it leaves
        // out. Changing one alters the existing assets that rely on it, including some at the top
        // of this class.
        var direct = new DirectDamagePayloadConfig();
        var area = new AreaDamagePayloadConfig();
        var forward = new ForwardAreaDamagePayloadConfig();
        var look = new ImpactPresentationConfig();

        Assert.Equal((1f, DamageType.Kinetic), (direct.DamageMultiplier, direct.DamageType));
        Assert.Equal((1f, 1f, DamageType.Kinetic, CombatLayerMask.Ground), (area.Radius, area.DamageMultiplier, area.DamageType, area.AffectedLayers));
        Assert.Equal((0.9f, 1f, DamageType.Fire, CombatLayerMask.Ground), (forward.HalfWidth, forward.DamageMultiplier, forward.DamageType, forward.AffectedLayers));
        Assert.Equal((null, Korvane.Audio.SoundId.None, Vector3.One, 3f), (look.VisualPrefab, look.SoundId, look.Scale, look.Lifetime));
        Assert.Empty(new CombatImpactConfig().Payloads!);
        Assert.Null(new CombatImpactConfig().Presentation);
    }

    private static CombatImpactConfig Impact(string name) => Content.Get<CombatImpactConfig>(name);

    /// <summary>
    /// The landing point is the given position, else the target's own position, else the origin.
    /// The source is on the left side and fires with direction 1, so by default it faces targets at
    /// positive x.
    /// </summary>
    private static CombatImpactContext Context(
        ICombatTarget? target,
        Vector3? sourcePosition = null,
        Vector3? position = null,
        float attackRange = 3f,
        float baseDamage = 10f) =>
        new(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, sourcePosition ?? Vector3.Zero, position ?? target?.TargetPosition ?? Vector3.Zero, 1f, attackRange, baseDamage);

    /// <summary>
    /// Registering is what lets area damage find the target; direct damage gets it from the
    /// context. It is on the side opposite to the source that Context creates.
    /// </summary>
    private HitTarget Enemy(float x, float z = 0f)
    {
        var target = new HitTarget(BattleSide.RightPlayer, x, z);
        registry.Register(target);
        return target;
    }
}
