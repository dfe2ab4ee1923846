/*
 * Checks how artillery strikes are scheduled, scattered and landed. Schedule queues a cast's shots
 * with their positions and delays, Tick counts the delays down and applies the shots that are due,
 * and the range's recorder keeps every applied context for the assertions. Tests drive time only
 * through Tick, with no running battle. Scatter is tested apart, by sampling the static position
 * function with a seeded generator.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Skills.Artillery;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Skills;

/// <summary>
/// xUnit creates a new instance for each test case, so the range, its queue, its recorder and its
/// random state are not shared; Dispose releases them afterwards.
/// </summary>
public sealed class ArtilleryStrikeSystemTests : IDisposable
{
    private static readonly Vector3 Aim = new(2f, 0.05f, -1f);

    /// <summary>
    /// Adds a delivery that applies at once and a skill using it, with no initial delay and a start
    /// offset, for the delivered shot test.
    /// </summary>
    private readonly SkillRange range = new(
        10,
        10,
        ("at_once", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("dropped", SkillRange.SkillJson("dropped", """ "initialDelay": 0, "delivery": "at_once", "deliveryOriginOffset": {"x": 1, "y": 6} """)));

    public void Dispose() => range.Dispose();

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    public void Shots_land_one_after_another_after_the_initial_delay_and_the_interval(float step)
    {
        var landed = new List<float>();
        var elapsed = 0f;
        // The callback captures the variable, not its value, so each landing records the time of
        // the tick that caused it.
        range.Recorder.OnApply = _ => landed.Add(elapsed);

        range.Artillery.Schedule(BattleSide.LeftPlayer, range.Skill(SkillRange.Shell), Aim, 40f);
        while (elapsed < 2f)
        {
            // Advanced before the tick, so a recorded time is the end of the step in which the
            // shot landed.
            elapsed += step;
            range.Artillery.Tick(step);
        }

        // 0.75 + 0.2 i, each within the step in which its delay ran out.
        Assert.Equal(3, landed.Count);
        foreach (var (time, expected) in landed.Zip(new[] { 0.75f, 0.95f, 1.15f }))
        {
            // With a step of 0.05 the second shot may be seen from 0.95 to 1.0; the extra 1e-4
            // absorbs rounding in the summed steps.
            Assert.InRange(time, expected - 1e-4f, expected + step + 1e-4f);
        }

        // Without scatter or a delivery, source and landing point are both the aim, direction and
        // range are zero, and the scheduled 40 arrives as the base damage.
        Assert.All(range.Recorder.Applied, applied => Assert.Equal((Aim, Aim, 0f, 0f, 40f), (applied.Context.Position, applied.Context.SourcePosition, applied.Context.ForwardDirection, applied.Context.AttackRange, applied.Context.BaseDamage)));
        Assert.All(range.Recorder.Applied, applied => Assert.Null(applied.Context.PrimaryTarget));
    }

    [Fact]
    public void Scatter_spreads_shots_evenly_over_the_area_of_the_disc_at_the_aimed_height()
    {
        const int Samples = 40000;
        const float Radius = 2f;
        // The fixed seed makes the shares repeatable. For a share of a quarter, 40000 samples give
        // a standard deviation near 0.002, well inside the 0.01 tolerance.
        var random = new SeededRandom(7);
        var points = Enumerable.Range(0, Samples).Select(_ => ArtilleryStrikeSystem.SampleImpactPosition(Aim, Radius, random)).ToArray();
        // Measures on the ground plane only; height is compared separately, and exactly.
        float DistanceOf(Vector3 point) => new Vector2(point.X - Aim.X, point.Z - Aim.Z).Length();
        float Share(Func<Vector3, bool> inside) => points.Count(inside) / (float)Samples;

        Assert.All(points, point => Assert.True(DistanceOf(point) <= Radius + 1e-4f && point.Y == Aim.Y));

        // Area-uniform: the share inside a radius is the share of the area, so a quarter lies
        // within half the radius (a uniform distance would put half there).
        Assert.InRange(Share(point => DistanceOf(point) <= Radius / 2f), 0.24f, 0.26f);
        // A radius of 2 / √2, about 1.41, encloses half of the disc's area.
        Assert.InRange(Share(point => DistanceOf(point) <= Radius / MathF.Sqrt(2f)), 0.49f, 0.51f);
        // Two opposite quadrants must each hold a quarter, which catches angles that favour one
        // direction.
        Assert.InRange(Share(point => point.X > Aim.X && point.Z > Aim.Z), 0.24f, 0.26f);
        Assert.InRange(Share(point => point.X < Aim.X && point.Z < Aim.Z), 0.24f, 0.26f);
    }

    [Fact]
    public void Without_scatter_every_shot_lands_on_the_aim_and_nothing_is_drawn()
    {
        // Has the same seed as the range's generator but is never used before the comparison. If
        // scheduling had drawn even one number, the two next values would differ.
        var untouched = new SeededRandom(SceneFixture.DefaultSeed);

        range.Artillery.Schedule(BattleSide.RightPlayer, range.Skill(SkillRange.Shell), Aim, 40f);

        // Impact positions are already fixed when the shots are queued, so no tick is needed.
        Assert.All(range.Artillery.PendingImpacts, shot => Assert.Equal(Aim, shot.Position));
        Assert.Equal(untouched.Value(), range.Random.Value());
    }

    [Fact]
    public void Every_shot_of_a_cast_carries_its_side_and_lands_whatever_became_of_the_caster()
    {
        range.Artillery.Schedule(BattleSide.RightPlayer, range.Skill(SkillRange.Shell), Aim, 40f);

        // One step of 5 s passes all three delays, 0.75, 0.95 and 1.15, so a long step must land
        // every shot that is due.
        range.Artillery.Tick(5f);

        Assert.Equal(3, range.Recorder.Applied.Count);
        Assert.All(range.Recorder.Applied, applied => Assert.Equal(BattleSide.RightPlayer, applied.Context.Source.Side));
        Assert.Empty(range.Artillery.PendingImpacts);
    }

    [Fact]
    public void A_shot_that_ends_gameplay_stops_the_others_from_landing()
    {
        // Ending the match clears the artillery, as the battle does when a bunker falls.
        range.Recorder.OnApply = _ => range.Artillery.Clear();
        range.Artillery.Schedule(BattleSide.LeftPlayer, range.Skill(SkillRange.Shell), Aim, 40f);

        // All three shots are due in this tick, and the first one clears the queue while it is
        // being processed. The second tick shows that nothing was left behind.
        range.Artillery.Tick(5f);
        range.Artillery.Tick(5f);

        Assert.Single(range.Recorder.Applied);
    }

    [Fact]
    public void A_zero_step_lands_only_shots_without_delay_and_a_negative_step_throws()
    {
        range.Artillery.Schedule(BattleSide.LeftPlayer, range.Skill(SkillRange.Shell), Aim, 40f);

        // The shell's first shot waits 0.75 s, so a zero step must neither land nor drop anything.
        range.Artillery.Tick(0f);
        Assert.Empty(range.Recorder.Applied);
        Assert.Equal(3, range.Artillery.PendingImpacts.Count);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => range.Artillery.Tick(-1f));
        // Only the start is compared, because ArgumentOutOfRangeException appends details to its
        // message.
        Assert.StartsWith("Artillery delta time cannot be negative.", error.Message);
        Assert.Equal("skill", Assert.Throws<ArgumentNullException>(() => range.Artillery.Schedule(BattleSide.LeftPlayer, null!, Aim, 1f)).ParamName);
    }

    [Fact]
    public void A_delivered_shot_starts_at_its_offset_from_the_landing_point_and_lands_there()
    {
        range.Artillery.Schedule(BattleSide.LeftPlayer, range.Skill("dropped"), Aim, 30f);

        // The skill has no initial delay and its delivery applies at once, so a zero step is
        // enough to land the shot.
        range.Artillery.Tick(0f);

        var landed = Assert.Single(range.Recorder.Applied).Context;
        // The offset sets X and Y only: (2, 0.05, -1) plus (1, 6, 0) starts the shot at (3, 6.05,
        // -1), while the landing point stays on the aim.
        Assert.Equal((Aim + new Vector3(1f, 6f, 0f), Aim, 30f), (landed.SourcePosition, landed.Position, landed.BaseDamage));
    }
}
