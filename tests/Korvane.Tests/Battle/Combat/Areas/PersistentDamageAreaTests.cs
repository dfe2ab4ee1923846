/*
 * Checks when a damage area hits, whom it hits and when it ends, by ticking the area system
 * directly with chosen time steps. Targets are put into the same registry that the system
 * searches, and they record the hits they take. The constructor subscribes to the start and end
 * events and writes them to one list, so a test can compare the whole order of events. With the
 * default gas area, hits fall at each full second from 1 to 8, and the area ends with the last
 * one.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills.PersistentAreas;

namespace Korvane.Tests.Battle.Combat.Areas;

public sealed class PersistentDamageAreaTests
{
    private readonly BattleTargetRegistry registry = new();
    private readonly PersistentAreaDamageSystem areas;
    private readonly List<string> events = new();

    public PersistentDamageAreaTests()
    {
        // A new system for each test makes the area ids start at 1, which the expected event texts
        // rely on.
        areas = new PersistentAreaDamageSystem(registry, new AreaDamageSystem(registry, new DamageSystem()));
        areas.AreaStarted += request => events.Add("started " + request.Id);
        areas.AreaEnded += id => events.Add("ended " + id);
    }

    [Fact]
    public void A_gas_area_deals_half_its_power_as_toxic_damage_to_enemies_inside_eight_times_from_one_second_on()
    {
        // The positions bracket the radius: 1 and 1.5 from the centre are inside, 2.01 is just
        // outside. The ally stands in the very centre, so only its side can spare it.
        var inside = Target(BattleSide.RightPlayer, 1f);
        var bunker = new HitTarget(BattleSide.RightPlayer, -1.5f, name: "bunker") { Health = 1000f };
        registry.Register(bunker);
        var outside = Target(BattleSide.RightPlayer, 2.01f);
        var ally = Target(BattleSide.LeftPlayer, 0f);

        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero, basePower: 50f));
        areas.Tick(0.99f);
        Assert.Empty(inside.Hits);

        // Completes the first second. The hit is half of the power of 50, so 25.
        areas.Tick(0.01f);
        var first = Assert.Single(inside.Hits);
        Assert.Equal(25f, first.Amount);
        Assert.Equal(DamageType.Toxic, first.DamageType);

        // Seven more seconds bring the area to its end at 8 seconds, where the last hit must still
        // land before the area is gone.
        for (var i = 0; i < 7; i++)
        {
            areas.Tick(1f);
        }

        Assert.Equal(8, inside.Hits.Count);
        Assert.Equal(8, bunker.Hits.Count);
        Assert.Empty(outside.Hits);
        Assert.Empty(ally.Hits);
        Assert.Equal(new[] { "started 1", "ended 1" }, events);
        Assert.Equal(0, areas.ActiveCount);
    }

    /// <summary>
    /// Frame steps at common rates and an uneven run of them. Each step is a rounded float, so
    /// their sum may fall a hair short of the area's end; the last tick must not be lost to it.
    /// </summary>
    public static TheoryData<string> FrameRates => new() { "30", "60", "72", "120", "uneven" };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_default_gas_area_ticks_exactly_eight_times_whatever_the_frame_rate(string rate)
    {
        var target = Target(BattleSide.RightPlayer, 0f);
        target.Health = float.MaxValue;
        var hitTimes = new List<double>();
        var clock = 0.0;
        // Records the clock at the end of the step in which the hit falls, since the clock is
        // advanced before each tick.
        target.OnHit = _ => hitTimes.Add(clock);
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));

        var steps = Steps(rate).GetEnumerator();
        var longestStep = 0f;
        for (var frame = 0; areas.ActiveCount > 0; frame++)
        {
            // A guard against an endless loop. Even at 120 frames per second the eight seconds
            // take only about 960 frames.
            Assert.True(frame < 10_000, "The area never ended.");
            steps.MoveNext();
            var step = steps.Current;
            longestStep = Math.Max(longestStep, step);
            clock += step;
            areas.Tick(step);
        }

        Assert.Equal(8, hitTimes.Count);
        for (var i = 0; i < 8; i++)
        {
            // Hit i is due at i + 1 seconds and may come up to one step late. At 30 frames per
            // second the first must fall between 0.999 and about 1.033.
            Assert.InRange(hitTimes[i], i + 1 - 0.001, i + 1 + longestStep);
        }
    }

    [Fact]
    public void A_long_step_refreshes_once_per_interval_in_it_but_never_beyond_the_area_end()
    {
        var target = Target(BattleSide.RightPlayer, 0f);

        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));
        // The step of 2.5 seconds contains the hits due at 1 and 2. The next one reaches 22.5
        // seconds, but only the six hits up to the area's end at 8 are added.
        areas.Tick(2.5f);
        Assert.Equal(2, target.Hits.Count);

        areas.Tick(20f);
        Assert.Equal(8, target.Hits.Count);
        Assert.Equal(0, areas.ActiveCount);
    }

    [Fact]
    public void Clear_ends_every_area_once_and_ids_keep_counting()
    {
        var target = Target(BattleSide.RightPlayer, 0f);
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));

        areas.Clear();
        // Nothing may come of this tick: the cleared areas neither hit nor end a second time. The
        // eight hits counted below therefore all belong to the third area.
        areas.Tick(5f);
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));
        areas.Tick(8f);

        Assert.Equal(new[] { "started 1", "started 2", "ended 1", "ended 2", "started 3", "ended 3" }, events);
        Assert.Equal(8, target.Hits.Count);
    }

    [Fact]
    public void A_refresh_that_stops_gameplay_ends_the_tick_at_once()
    {
        // The target's death stands for a destroyed bunker: gameplay stops and every area is cleared.
        var target = Target(BattleSide.RightPlayer, 0f);
        target.Health = 1f;
        // Clears the areas from inside the tick that is still going through them, which the system
        // must survive.
        target.OnHit = _ => areas.Clear();
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));
        areas.Spawn(AreaContent.Gas, AreaContent.Impact(Vector3.Zero));

        areas.Tick(3f);

        // Three seconds would hold three hits from each of the two areas. One hit in all shows
        // that both the rest of the first area's hits and the whole second area were dropped.
        Assert.Single(target.Hits);
        Assert.Equal(new[] { "started 1", "started 2", "ended 1", "ended 2" }, events);
    }

    [Fact]
    public void The_spawn_payload_starts_its_area_through_the_effect_system()
    {
        var target = Target(BattleSide.RightPlayer, 0f);
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new SpawnPersistentAreaDamagePayloadHandler(areas) });
        PersistentAreaPresentationRequest? started = null;
        areas.AreaStarted += request => started = request;

        effects.Apply(AreaContent.Database.Get<CombatImpactConfig>("gas_shell"), AreaContent.Impact(new Vector3(0.5f, 0f, 0f)));
        areas.Tick(1f);

        Assert.Single(target.Hits);
        // Compares the whole request, so the id, the config and the impact's position must all
        // reach the presentation.
        Assert.Equal(new PersistentAreaPresentationRequest(1, AreaContent.Gas, new Vector3(0.5f, 0f, 0f)), started);
    }

    /// <summary>
    /// The sequence has no end, so a caller must take steps one at a time and stop by itself, as
    /// the loop over active areas does.
    /// </summary>
    private static IEnumerable<float> Steps(string rate)
    {
        if (rate == "uneven")
        {
            // A fixed, repeating run of uneven frames, as a busy machine produces.
            float[] uneven = [1f / 60f, 1f / 47f, 1f / 75f, 1f / 33f, 1f / 61f, 0.0071f];
            for (var i = 0; ; i++)
            {
                // The index wraps after six values, so the seventh frame uses a sixtieth of a
                // second again.
                yield return uneven[i % uneven.Length];
            }
        }

        var step = 1f / int.Parse(rate, System.Globalization.CultureInfo.InvariantCulture);
        while (true)
        {
            yield return step;
        }
    }

    /// <summary>
    /// Registers the target at once, so it must be created before the tick that is meant to hit it.
    /// </summary>
    private HitTarget Target(BattleSide side, float x)
    {
        // Enough health for every tick of an area.
        var target = new HitUnit(side, x, name: side + " at " + x) { Health = 1000f };
        registry.Register(target);
        return target;
    }
}
