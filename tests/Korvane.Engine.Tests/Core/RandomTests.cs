/*
 * Checks that SeededRandom repeats its sequence for a given seed and stays within its limits.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);

        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        // Still equal after 20 draws each, so both generators have moved on in step.
        Assert.Equal(a.Value(), b.Value());
    }

    [Fact]
    public void Ranges_respect_their_bounds_and_the_circle_its_radius()
    {
        var random = new SeededRandom(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => random.Range(3, 6)).ToHashSet();
        // The upper bound of an integer range is left out, so 6 never appears; an empty range such
        // as 5 to 5 returns its lower bound.
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
        Assert.Equal(5, random.Range(5, 5));

        for (var i = 0; i < 2000; i++)
        {
            var f = random.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
            Assert.True(random.InsideUnitCircle().Length() <= 1f);
        }

        // Area-uniform: about a quarter of the points fall inside radius 0.5.
        var inner = Enumerable.Range(0, 4000).Count(_ => random.InsideUnitCircle().Length() < 0.5f);
        // A quarter of 4000 is 1000, with 150 allowed either way. Picking the radius evenly would
        // put about 2000 inside and fail.
        Assert.InRange(inner, 850, 1150);
    }
}
