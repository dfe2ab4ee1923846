/*
 * Tests a system that turns one impact into a timed series of shots at single units. Schedule
 * selects the targets around the impact, and Tick then fires the shots as their time comes. Each
 * shot shown raises ShotPresented, which the fixture records by unit name in a list, so the tests
 * compare the order and timing of names. Enemies have to be registered before Schedule to take
 * part. The last tests cover the payload handler, the refusal of bad content and the argument
 * checks.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills.Targeted;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Combat.Volleys;

public sealed class SequentialTargetDamageSystemTests
{
    /// <summary>
    /// Loaded once and shared by the tests. The "volley" payload sets only its presentation, so
    /// radius, target count and interval come from the config's defaults, and the timings and
    /// distances in the tests depend on them.
    /// </summary>
    private static readonly AssetDatabase Content = CombatContent.Load(
        ("hit", """{"$type": "ImpactPresentationConfig", "visualPrefab": "volley_hit", "lifetime": 0.5}"""),
        ("volley", """{"$type": "SequentialTargetDamagePayloadConfig", "hitPresentation": "hit"}"""),
        ("ground_volley", """{"$type": "SequentialTargetDamagePayloadConfig", "affectedLayers": "Ground", "damageMultiplier": 2, "hitPresentation": "hit"}"""),
        ("volley_impact", """{"$type": "CombatImpactConfig", "payloads": ["volley"]}"""));

    private readonly BattleTargetRegistry registry = new();
    private readonly SequentialTargetDamageSystem volleys;
    private readonly List<string> shots = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the registry, the system and the shot list
    /// start empty.
    /// </summary>
    public SequentialTargetDamageSystemTests()
    {
        volleys = new SequentialTargetDamageSystem(registry, new DamageSystem());
        // The request is identified by its position, which NameAt turns back into a unit name. A
        // shot that is skipped or refused leaves no entry.
        volleys.ShotPresented += request => shots.Add(NameAt(request.Position));
    }

    [Fact]
    public void A_volley_shoots_the_six_nearest_enemies_nearest_first_one_every_interval_from_the_next_tick()
    {
        // Eight enemies within 5 units, registered out of distance order.
        var far = new[] { 4.5f, 0.5f, 3f, 1f, 5f, 2f, 4f, 1.5f };
        // The invariant culture keeps the dot in names such as "d0.5" on a machine that writes
        // decimals with a comma.
        var units = far.Select(x => Enemy(x, name: "d" + x.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();

        Schedule("volley", baseDamage: 10f);
        Assert.Empty(shots);

        // A step of zero is enough for the first shot: it is due at once, but waits for a tick
        // instead of firing inside Schedule.
        volleys.Tick(0f);
        Assert.Equal(new[] { "d0.5" }, shots);
        volleys.Tick(0.34f);
        Assert.Single(shots);
        // Five shots remain after the first; the sixth round shows that no seventh follows.
        for (var i = 0; i < 6; i++)
        {
            volleys.Tick(0.35f);
        }

        Assert.Equal(new[] { "d0.5", "d1", "d1.5", "d2", "d3", "d4" }, shots);
        Assert.All(units.Where(unit => unit.Hits.Count > 0), unit => Assert.Equal(10f, Assert.Single(unit.Hits).Amount));
        // At 4.5 this unit is within the radius but only the seventh nearest, so the limit of six
        // leaves it out.
        Assert.Empty(units.Single(unit => unit.Name == "d4.5").Hits);
        Assert.Equal(0, volleys.ActiveCount);
    }

    [Fact]
    public void Only_living_enemies_on_the_layers_and_not_immune_are_selected_and_the_edge_counts_whatever_the_height()
    {
        // Each unit but "edge" breaks one rule: immunity, side, life, layer, being a unit at all,
        // or distance. The zero multiplier has to stand for the damage type that the volley deals.
        var immune = Enemy(0.5f, name: "immune");
        immune.DamageMultipliers = new DamageTypeMultipliers(0f, 1f, 1f, 1f);
        var ally = new HitUnit(BattleSide.LeftPlayer, 0.6f, name: "ally");
        registry.Register(ally);
        var dead = Enemy(0.7f, name: "dead");
        dead.Health = 0f;
        Enemy(0.8f, layer: CombatLayer.Air, name: "air");
        registry.Register(new HitTarget(BattleSide.RightPlayer, 0.9f, name: "bunker-like"));
        // On the ground plane this is exactly 5 away, as 3 squared plus 4 squared is 25; the
        // height of 30 must not add to it.
        Enemy(3f, z: 4f, y: 30f, name: "edge");
        Enemy(5.01f, name: "outside");

        Schedule("ground_volley", baseDamage: 10f);
        // Ten seconds is far longer than a full volley, so a single recorded shot means a single
        // selected target.
        volleys.Tick(10f);

        Assert.Equal(new[] { "edge" }, shots);
        Assert.Empty(immune.Hits);
        // The payload's multiplier of 2 doubles the base damage of 10.
        Assert.Equal(20f, ((HitUnit)registry.Units.Single(unit => unit.ToString() == "edge")).Hits.Single().Amount);
    }

    [Fact]
    public void A_unit_that_dies_before_its_turn_is_skipped_and_still_costs_its_interval()
    {
        Enemy(1f, name: "first");
        var second = Enemy(2f, name: "second");
        Enemy(3f, name: "third");

        Schedule("volley");
        volleys.Tick(0f);
        // The unit dies after being selected, so its life has to be checked again when its shot is
        // due.
        second.Health = 0f;
        volleys.Tick(0.35f);
        Assert.Equal(new[] { "first" }, shots);

        // The shots are due at 0, 0.35 and 0.70. The skipped turn used up the second slot, so at
        // 0.69 nothing has followed yet and the last 0.01 brings the third shot.
        volleys.Tick(0.34f);
        Assert.Equal(new[] { "first" }, shots);
        volleys.Tick(0.01f);
        Assert.Equal(new[] { "first", "third" }, shots);
    }

    [Fact]
    public void A_long_step_fires_every_shot_due_in_it_and_carries_the_remainder()
    {
        for (var i = 1; i <= 4; i++)
        {
            Enemy(i, name: "u" + i);
        }

        Schedule("volley");
        // One second covers the shots due at 0, 0.35 and 0.70; the fourth is due at 1.05. The two
        // small steps stop at 1.049 and 1.051, on either side of it. If the leftover 0.30 were
        // dropped, the fourth would come much later.
        volleys.Tick(1f);
        Assert.Equal(new[] { "u1", "u2", "u3" }, shots);

        volleys.Tick(0.049f);
        Assert.Equal(3, shots.Count);
        volleys.Tick(0.002f);
        Assert.Equal(new[] { "u1", "u2", "u3", "u4" }, shots);
    }

    [Fact]
    public void A_refused_shot_shows_nothing_and_units_arriving_later_are_never_added()
    {
        var hardened = Enemy(1f, name: "hardened");
        Enemy(2f, name: "soft");

        Schedule("volley");
        // The immunity comes after the selection, so the unit keeps its turn and the damage is
        // refused only when the shot fires.
        hardened.DamageMultipliers = new DamageTypeMultipliers(0f, 1f, 1f, 1f);
        Enemy(0.5f, name: "late");
        volleys.Tick(5f);

        Assert.Equal(new[] { "soft" }, shots);
        Assert.Empty(hardened.Hits);
    }

    [Fact]
    public void Clear_stops_the_remaining_shots_and_an_impact_without_enemies_schedules_nothing()
    {
        Enemy(1f, name: "a");
        Enemy(2f, name: "b");
        Schedule("volley");
        volleys.Tick(0f);

        volleys.Clear();
        volleys.Tick(10f);

        Assert.Equal(new[] { "a" }, shots);
        // Both enemies are still registered but lie far outside the radius around x 40. The count
        // is read without a tick, so no empty volley was added.
        Schedule("volley", position: new Vector3(40f, 0f, 0f));
        Assert.Equal(0, volleys.ActiveCount);
    }

    [Fact]
    public void The_payload_handler_schedules_a_volley_through_the_effect_system()
    {
        Enemy(1f, name: "a");
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new SequentialTargetDamagePayloadHandler(volleys) });

        effects.Apply(Content.Get<CombatImpactConfig>("volley_impact"), Context(Vector3.Zero, 10f));
        volleys.Tick(0f);

        Assert.Equal(new[] { "a" }, shots);
    }

    /// <summary>
    /// Apart from the zero values, the rows cover a missing presentation, one with neither visual
    /// nor sound, and one with a sound but no lifetime.
    /// </summary>
    public static TheoryData<string> InvalidPayloads => new()
    {
        """{"radius": 0, "hitPresentation": "hit"}""",
        """{"maximumTargets": 0, "hitPresentation": "hit"}""",
        """{"shotInterval": 0, "hitPresentation": "hit"}""",
        """{"damageMultiplier": 0, "hitPresentation": "hit"}""",
        """{}""",
        """{"hitPresentation": "silent"}""",
        """{"hitPresentation": "instant"}""",
    };

    [Theory]
    [MemberData(nameof(InvalidPayloads))]
    public void An_unusable_payload_is_refused_when_its_content_loads(string fields)
    {
        // Puts the type in front of the row's fields. Each row has a single opening brace, so this
        // happens once. The empty row becomes an object ending in ", }", and the second
        // replacement removes that comma.
        var json = fields.Replace("{", """{"$type": "SequentialTargetDamagePayloadConfig", """, StringComparison.Ordinal).Replace(", }", "}", StringComparison.Ordinal);

        // The "hit" entry has a sound and is valid here, so the failure has to come from the field
        // under test.
        var failure = Assert.ThrowsAny<Exception>(() => CombatContent.Load(
            ("silent", """{"$type": "ImpactPresentationConfig"}"""),
            ("instant", """{"$type": "ImpactPresentationConfig", "soundId": "RifleShot", "lifetime": 0}"""),
            ("hit", """{"$type": "ImpactPresentationConfig", "soundId": "RifleShot"}"""),
            ("bad", json)));

        Assert.Contains("SequentialTargetDamagePayloadConfig 'bad' contains invalid values.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_arguments_and_negative_steps_are_refused()
    {
        Assert.Equal("targetRegistry", Assert.Throws<ArgumentNullException>(() => new SequentialTargetDamageSystem(null!, new DamageSystem())).ParamName);
        Assert.Equal("damageSystem", Assert.Throws<ArgumentNullException>(() => new SequentialTargetDamageSystem(registry, null!)).ParamName);
        Assert.Equal("targetDamageSystem", Assert.Throws<ArgumentNullException>(() => new SequentialTargetDamagePayloadHandler(null!)).ParamName);
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => volleys.Schedule(null!, Context(Vector3.Zero, 1f))).ParamName);
        var failure = Assert.Throws<ArgumentOutOfRangeException>("deltaTime", () => volleys.Tick(-0.1f));
        Assert.StartsWith("Volley delta time cannot be negative.", failure.Message, StringComparison.Ordinal);
    }

    private static CombatImpactContext Context(Vector3 position, float baseDamage) =>
        new(new DamageSourceSnapshot(BattleSide.LeftPlayer), null, position, position, 1f, 0f, baseDamage);

    /// <summary>
    /// A null position stands for the origin, from which the distances in the tests are measured.
    /// </summary>
    private void Schedule(string payload, float baseDamage = 10f, Vector3? position = null) =>
        volleys.Schedule(Content.Get<SequentialTargetDamagePayloadConfig>(payload), Context(position ?? Vector3.Zero, baseDamage));

    /// <summary>
    /// Registers the unit at once, so calling this after Schedule gives a unit that arrived too
    /// late.
    /// </summary>
    private HitUnit Enemy(float x, float z = 0f, float y = 0f, CombatLayer layer = CombatLayer.Ground, string name = "unit")
    {
        var unit = new HitUnit(BattleSide.RightPlayer, x, z, y, layer, name);
        registry.Register(unit);
        return unit;
    }

    /// <summary>
    /// Matches the position exactly, and Single throws on none or several, so the units of a test
    /// need positions of their own. Dead units are still found while they stay registered.
    /// </summary>
    private string NameAt(Vector3 position) =>
        registry.Units.Single(unit => unit.TargetPosition == position).ToString()!;
}
