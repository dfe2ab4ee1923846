using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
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
            var z = MathF.Round((float)(random.NextDouble() * 2.0 - 1.0) * 4f) / 4f;
            TestTarget target = (i % 23) switch
            {
                0 => new TestBunker(side, x, z, unitAttackRangeBonus: 1.25f),
                1 => new TestUnit(side, x, z, CombatLayer.Air),
                _ => new TestUnit(side, x, z),
            };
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
        targeting.FindClosestEnemy(seekers[0], 1f);
        foreach (var target in targets)
        {
            var shift = (float)(random.NextDouble() * 2.0 - 1.0) * margin;
            target.TargetPosition += new Vector3(shift, 0f, 0f);
        }

        var indexed = Query(targeting, seekers, ranges);
        registry.EndIndexedStep();
        var full = Query(targeting, seekers, ranges);

        Assert.Equal(full, indexed);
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

        registry.Register(new TestUnit(BattleSide.RightPlayer, 1f, name: "near"));

        Assert.Equal("near", targeting.FindClosestEnemy(seeker, 2f)!.ToString());
        registry.EndIndexedStep();
    }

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

    private static string Name(ICombatTarget? target) => target is null ? "none" : target + "@" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target);
}
