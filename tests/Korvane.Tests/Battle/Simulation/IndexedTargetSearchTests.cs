/*
 * Checks that target queries answered from a front sorted along x agree with a full pass over the
 * registry. A test registers targets, opens a step with `BeginIndexedStep`, asks a TargetingSystem
 * on the same registry, and closes the step with `EndIndexedStep`. The margin given to the step
 * bounds how far along x a target may stray from where it was sorted. The results are compared
 * with the same queries repeated outside the step, or with a winner known in advance. The later
 * tests cover the time between steps, when a front is available only while the registered targets
 * can be watched for movement. Random layouts come from fixed seeds, so a failing case can be
 * repeated.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Testing;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>
/// During a combat step the targeting queries walk a front sorted along x, built before the
/// targets moved; they must answer exactly as a full pass over the registry does.
/// </summary>
public sealed class IndexedTargetSearchTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 1f)]
    [InlineData(4, 2.5f)]
    public void Queries_in_an_indexed_step_match_full_passes_after_targets_moved_within_the_margin(int seed, float margin)
    {
        var random = new Random(seed);
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        var targets = new List<TestTarget>();
        for (var i = 0; i < 160; i++)
        {
            var side = i % 2 == 0 ? BattleSide.LeftPlayer : BattleSide.RightPlayer;

            // Coarse positions make equal distances, where ties fall to registration order.
            var x = MathF.Round((float)(random.NextDouble() * 40.0 - 20.0) * 2f) / 2f;
            // Depths fall on quarters from -1 to 1 and x on halves from -20 to 20: an x of 3.3
            // doubles to 6.6, rounds to 7 and becomes 3.5. With 80 targets a side, many distances
            // coincide.
            var z = MathF.Round((float)(random.NextDouble() * 2.0 - 1.0) * 4f) / 4f;
            TestTarget target = (i % 23) switch
            {
                0 => new TestBunker(side, x, z, unitAttackRangeBonus: 1.25f),
                1 => new TestUnit(side, x, z, CombatLayer.Air),
                _ => new TestUnit(side, x, z),
            };
            // Ten of the 160 are dead when registered. As 17 is odd they alternate between the
            // sides: 0, 34 and 68 are left, 17, 51 and 85 right.
            if (i % 17 == 0)
            {
                target.IsAlive = false;
            }

            targets.Add(target);
            registry.Register(target);
        }

        var seekers = targets.OfType<TestUnit>().Where(unit => unit.IsAlive).ToList();
        var ranges = new[] { 0.5f, 2f, 6f, 11f };

        registry.BeginIndexedStep(margin);
        // The answer is thrown away. Asking before the shift makes sure that the front this query
        // walks was built from the old positions.
        targeting.FindClosestEnemy(seekers[0], 1f);
        foreach (var target in targets)
        {
            // Gives a shift from -margin up to margin: a draw of 0.75 with margin 2.5 moves the
            // target by 0.5 * 2.5 = 1.25. Depth stays as it was, since the front is sorted along x
            // alone.
            var shift = (float)(random.NextDouble() * 2.0 - 1.0) * margin;
            target.TargetPosition += new Vector3(shift, 0f, 0f);
        }

        var indexed = Query(targeting, seekers, ranges);
        registry.EndIndexedStep();
        // Nothing moves between the two calls, so the lists can differ only through the search.
        // With the step closed, these test units cannot be watched, and the registry falls back to
        // full passes.
        var full = Query(targeting, seekers, ranges);

        Assert.Equal(full, indexed);
    }

    /// <summary>
    /// Each row gives the query, the candidates, the range (not used by a bombing run) and the
    /// winner. One float step at 8 is about 0.00000095, so 8+5 lies some 0.0000048 beyond 8. In the
    /// first row, comparing pairs by increasing x would go wrong: c is met first, b replaces it for
    /// its smaller depth, then a replaces b the same way, and a would win instead of c.
    /// </summary>
    public static TheoryData<string, string, float, string> NearEqualChains => new()
    {
        // Nothing in range: a is nearly as near as b and b as c, but a is clearly farther than c.
        // Met in registration order, b never displaces a, and c then beats a outright.
        { "closest ahead", "a=(8+10,0); b=(8+5,1); c=(8,2)", 1f, "c" },
        { "bombing run", "a=(8+10,0); b=(8+5,1); c=(8,2)", 0f, "c" },

        // In range, depth decides: each nearly as deep as the next, each nearer along x than the last.
        { "closest ahead", "a=(5,2); b=(4,2+5); c=(3,2+10)", 6f, "c" },
    };

    /// <summary>
    /// Candidates written "name=(x+steps,z+steps)", each value a float plus that many of its
    /// smallest steps, registered in the order written; the front walks them by increasing x.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearEqualChains))]
    public void A_chain_of_near_equal_distances_is_settled_in_registration_order_in_a_step(string query, string candidates, float range, string expected)
    {
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        // Standing at x = 0 makes each candidate's distance along x equal to its x exactly, so no
        // subtraction rounds the float steps away.
        var seeker = new TestUnit(BattleSide.LeftPlayer, 0f, name: "seeker");
        registry.Register(seeker);
        foreach (var entry in candidates.Split("; "))
        {
            var name = entry[..entry.IndexOf('=', StringComparison.Ordinal)];
            // Skips the name and "=(" and drops the closing bracket: "a=(8+10,0)" leaves "8+10,0",
            // which becomes ten steps above 8 and plain 0.
            var values = entry[(name.Length + 2)..^1].Split(',').Select(Stepped).ToArray();
            registry.Register(new TestUnit(BattleSide.RightPlayer, values[0], values[1], name: name));
        }

        Func<ICombatTarget?> ask = query == "bombing run" ? () => targeting.FindFirstBombingTarget(seeker) : () => targeting.FindClosestEnemy(seeker, range);

        registry.BeginIndexedStep(0f);
        var indexed = ask();
        registry.EndIndexedStep();
        // `ask` runs again here, after the step has closed, so the indexed and the full answer are
        // both held to the expected name and cannot agree on a wrong one.
        Assert.Equal((expected, expected), (indexed?.ToString(), ask()?.ToString()));
    }

    [Theory]
    [InlineData(5, 0f)]
    [InlineData(6, 0.25f)]
    [InlineData(7, 2f)]
    public void Queries_in_an_indexed_step_settle_near_equal_distances_as_full_passes_do(int seed, float margin)
    {
        var random = new Random(seed);
        for (var layout = 0; layout < 300; layout++)
        {
            var registry = new BattleTargetRegistry();
            var targeting = new TargetingSystem(registry);
            var side = random.Next(2) == 0 ? BattleSide.LeftPlayer : BattleSide.RightPlayer;
            var forward = side.GetForwardDirection();
            var seekerX = (float)((random.NextDouble() * 20.0) - 10.0);
            var seeker = new TestUnit(side, seekerX, name: "seeker");
            registry.Register(seeker);

            // Clusters whose distances along x and in depth lie a few float steps apart, so chains of
            // approximately equal ones form, registered in shuffled order.
            var clusters = Enumerable.Range(0, random.Next(1, 4)).Select(_ => (Dx: (float)((random.NextDouble() * 30.0) + 0.5), Dz: (float)(random.NextDouble() * 2.0))).ToList();
            var enemies = new List<(TestTarget Target, Vector3 Final)>();
            foreach (var (dx, dz) in clusters)
            {
                // Two to eight enemies per cluster, so a layout holds between 2 and 24.
                for (var k = random.Next(2, 9); k > 0; k--)
                {
                    // Adding `seekerX` rounds to the float grid at the final x, so neighbouring
                    // steps can merge into exact ties: near 10.5 one step is as large as 16 steps
                    // at 0.5. The random sign puts equal depths on both sides of the seeker.
                    var final = new Vector3(seekerX + (forward * Steps(dx, random.Next(40))), 0f, Steps(dz, random.Next(40)) * (random.Next(2) == 0 ? 1f : -1f));

                    // Each stands where it was when the front was sorted, at most the margin away.
                    var start = final + new Vector3((float)((random.NextDouble() * 2.0) - 1.0) * margin, 0f, 0f);
                    TestTarget target = random.Next(6) == 0
                        ? new TestBunker(side.GetOpponent(), start.X, start.Z, name: $"bunker{enemies.Count}")
                        : new TestUnit(side.GetOpponent(), start.X, start.Z, name: $"unit{enemies.Count}");
                    enemies.Add((target, final));
                }
            }

            // OrderBy computes each key once, so random keys give a proper shuffle. Names were
            // handed out before it and say nothing about registration order.
            foreach (var (target, _) in enemies.OrderBy(_ => random.Next()))
            {
                registry.Register(target);
            }

            // Distances start at 0.5 and end just above 30.5. So 0.1 lies short of each cluster,
            // the first cluster's own distance cuts through its float steps, half a unit more
            // takes that cluster in whole, and 60 covers the entire layout.
            var ranges = new[] { 0.1f, clusters[0].Dx, clusters[0].Dx + 0.5f, 60f };
            registry.BeginIndexedStep(margin);
            // Must come before the enemies take their final places, so that the front is sorted by
            // the start positions and its order may be stale by up to the margin.
            targeting.FindClosestEnemy(seeker, 1f);
            foreach (var (target, final) in enemies)
            {
                target.TargetPosition = final;
            }

            var indexed = Query(targeting, new List<TestUnit> { seeker }, ranges);
            registry.EndIndexedStep();
            Assert.Equal(Query(targeting, new List<TestUnit> { seeker }, ranges), indexed);
        }
    }

    [Fact]
    public void A_crowd_of_near_equal_distances_too_long_for_the_front_is_settled_as_a_full_pass()
    {
        // Each a little nearer in depth and nearly as near along x as the one before: a full pass
        // follows the chain to its far end, well past where a walk of the front stops.
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        var seeker = new TestUnit(BattleSide.LeftPlayer, 0f, name: "seeker");
        registry.Register(seeker);
        const int Crowd = 300;
        for (var i = 0; i < Crowd; i++)
        {
            // Fourteen steps at 30 are about 0.000027, so neighbours are nearly equal, yet the
            // last stands about 0.008 beyond the first. Depth falls from 3 to 0.01, which lets
            // each unit displace the one before and leaves unit299 as the winner.
            registry.Register(new TestUnit(BattleSide.RightPlayer, Steps(30f, 14 * i), (Crowd - i) * 0.01f, name: "unit" + i));
        }

        registry.BeginIndexedStep(0f);
        var answers = (targeting.FindClosestEnemy(seeker, 1f)?.ToString(), targeting.FindFirstBombingTarget(seeker)?.ToString());
        registry.EndIndexedStep();

        Assert.Equal(("unit299", "unit299"), answers);
    }

    [Fact]
    public void A_target_registered_during_the_step_is_found_at_once()
    {
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        var seeker = new TestUnit(BattleSide.LeftPlayer, 0f);
        registry.Register(seeker);
        registry.Register(new TestUnit(BattleSide.RightPlayer, 8f, name: "far"));
        registry.BeginIndexedStep(0.5f);
        Assert.Equal("far", targeting.FindClosestEnemy(seeker, 2f)!.ToString());

        // The query above has already been answered in this step, so the newcomer has to reach a
        // search that is under way; at x = 1 it is inside the range of 2, while "far" at 8 is not.
        registry.Register(new TestUnit(BattleSide.RightPlayer, 1f, name: "near"));

        Assert.Equal("near", targeting.FindClosestEnemy(seeker, 2f)!.ToString());
        registry.EndIndexedStep();
    }

    /// <summary>
    /// "none" is the control, with near at 30 behind far at 8. The other three each bring near to x
    /// = 1, by its own move, its parent's move or a new parent.
    /// </summary>
    [Theory]
    [InlineData("none", "far")]
    [InlineData("enemy", "near")]
    [InlineData("parent", "near")]
    [InlineData("reparent", "near")]
    public void Between_steps_the_front_follows_every_move_of_a_watched_target(string moved, string expected)
    {
        using var fixture = new SceneFixture();
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        var seeker = new WatchedUnit(BattleSide.LeftPlayer, "seeker", new GameObject("seeker").Transform);
        var group = new GameObject("group");
        var near = new WatchedUnit(BattleSide.RightPlayer, "near", GameObject.CreateChild("near", group.Transform).Transform);
        var far = new WatchedUnit(BattleSide.RightPlayer, "far", new GameObject("far").Transform);
        near.Transform.Position = new Vector3(30f, 0f, 0f);
        far.Transform.Position = new Vector3(8f, 0f, 0f);
        foreach (var unit in new[] { seeker, near, far })
        {
            registry.Register(unit);
        }

        // Sorts and uses a front at the old positions, then closes the step. The moves below go 29
        // units, far beyond the margin of 0.5, so only noticing them can give the right answer.
        registry.BeginIndexedStep(0.5f);
        Assert.Equal("far", targeting.FindClosestEnemy(seeker, 2f)!.ToString());
        registry.EndIndexedStep();

        switch (moved)
        {
            case "enemy":
                near.Transform.Position = new Vector3(1f, 0f, 0f);
                break;
            case "parent":
                group.Transform.Position = new Vector3(-29f, 0f, 0f);
                break;
            case "reparent":
                var holder = new GameObject("holder");
                holder.Transform.Position = new Vector3(-29f, 0f, 0f);
                // Keeping the local position of 30 under a holder at -29 puts near at world x = 1.
                // With `worldPositionStays` true it would remain at 30 and far would still win.
                near.Transform.SetParent(holder.Transform, worldPositionStays: false);
                break;
        }

        // Proves that a front is available between steps. Without this check, a fall-back to a
        // full pass would return the same name and hide the loss.
        Assert.NotNull(registry.GetFront(BattleSide.RightPlayer));
        Assert.Equal(expected, targeting.FindClosestEnemy(seeker, 2f)!.ToString());
    }

    [Fact]
    public void Between_steps_queries_walk_the_lists_while_a_target_cannot_be_watched()
    {
        using var fixture = new SceneFixture();
        var registry = new BattleTargetRegistry();
        var watched = new WatchedUnit(BattleSide.LeftPlayer, "watched", new GameObject("watched").Transform);
        registry.Register(watched);
        var unwatched = new TestUnit(BattleSide.RightPlayer, 3f);
        registry.Register(unwatched);
        // One target that cannot be watched is enough to withhold the front, since its moves would
        // go unnoticed and leave the order stale.
        Assert.Null(registry.GetFront(BattleSide.RightPlayer));

        registry.Unregister(unwatched);
        // The right side has no targets left here, so an empty side still yields a front rather
        // than null.
        Assert.NotNull(registry.GetFront(BattleSide.RightPlayer));

        registry.Clear();
        // Clearing must also detach the registry from the transforms, or a target it no longer
        // holds would go on reporting its moves.
        Assert.Null(watched.Transform.Watch);
    }

    /// <summary>
    /// Lists, for each seeker in turn, one answer per range and then the bombing target. The fixed
    /// order lets two lists be compared entry by entry, provided that both calls get the same
    /// seekers and ranges.
    /// </summary>
    private static List<string> Query(TargetingSystem targeting, List<TestUnit> seekers, float[] ranges)
    {
        var answers = new List<string>();
        foreach (var seeker in seekers)
        {
            foreach (var range in ranges)
            {
                answers.Add(Name(targeting.FindClosestEnemy(seeker, range)));
            }

            answers.Add(Name(targeting.FindFirstBombingTarget(seeker)));
        }

        return answers;
    }

    /// <summary>A float <paramref name="count"/> of its smallest steps above <paramref name="value"/>.</summary>
    private static float Steps(float value, int count)
    {
        // BitIncrement moves to the next float towards positive infinity, so a step grows with the
        // value's magnitude; a count of zero returns the value unchanged.
        for (var i = 0; i < count; i++)
        {
            value = MathF.BitIncrement(value);
        }

        return value;
    }

    /// <summary>"8+5" is 8 and five of its float steps.</summary>
    private static float Stepped(string text)
    {
        var parts = text.Split('+');
        // Text without a plus sign, such as "8", takes no steps. The invariant culture keeps
        // parsing independent of the machine's settings.
        return Steps(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// The identity hash stays the same for an object's lifetime, so it tells apart targets that
    /// share a name, and a wrong pick among equals shows up in the comparison.
    /// </summary>
    private static string Name(ICombatTarget? target) => target is null ? "none" : target + "@" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target);

    /// <summary>A unit whose position is its object's, as the game's actors are.</summary>
    private sealed class WatchedUnit : ICombatUnit
    {
        private static readonly UnitConfig SharedConfig = new TestUnit(BattleSide.LeftPlayer, 0f).Config;
        private readonly string name;

        public WatchedUnit(BattleSide side, string name, Transform transform)
        {
            Side = side;
            this.name = name;
            Transform = transform;
        }

        public Transform Transform { get; }

        public BattleSide Side { get; }

        public bool IsAlive => true;

        /// <summary>
        /// Read through the transform on each call, so a move of the object or its parent shows at
        /// once.
        /// </summary>
        public Vector3 TargetPosition => Transform.Position;

        /// <summary>
        /// Offering the transform is what lets the registry watch this unit and keep a front
        /// between steps.
        /// </summary>
        Transform? ICombatTarget.PositionTransform => Transform;

        public CombatLayer CombatLayer => CombatLayer.Ground;

        public float DamageTakenMultiplier => 1f;

        public DamageTypeMultipliers DamageMultipliers => DamageTypeMultipliers.Standard;

        public UnitConfig Config => SharedConfig;

        /// <summary>
        /// Makes a test fail if a query ever applies damage.
        /// </summary>
        public void ReceiveDamage(DamageInfo damage) => throw new InvalidOperationException("Targeting must not deal damage.");

        public override string ToString() => name;
    }
}
