/*
 * Checks that SidePair and the Pick extension choose the value belonging to a battle side, that
 * With changes one side in a copy, and that a number which is no side is refused by all three with
 * the same error.
 */
using Korvane.Battle;

namespace Korvane.Tests.Battle.Combat;

public sealed class SidePairTests
{
    /// <summary>
    /// Shared by all cases, which works only because With leaves the pair it is called on
    /// unchanged.
    /// </summary>
    private static readonly SidePair<string> Pair = new("left", "right");

    [Theory]
    [InlineData(BattleSide.LeftPlayer, "left", "changed", "right")]
    [InlineData(BattleSide.RightPlayer, "right", "left", "changed")]
    public void Each_side_reads_and_replaces_its_own_value(BattleSide side, string own, string leftAfter, string rightAfter)
    {
        Assert.Equal(own, Pair[side]);
        Assert.Equal(own, side.Pick("left", "right"));

        var changed = Pair.With(side, "changed");

        Assert.Equal((leftAfter, rightAfter), (changed.Left, changed.Right));
        Assert.Equal("changed", changed[side]);
        // The pair itself still holds both old values, so the change went into a new one.
        Assert.Equal(("left", "right"), (Pair.Left, Pair.Right));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_value_that_is_neither_side_is_refused_by_every_lookup(int value)
    {
        // C# does not check a cast from int to an enum, so such a value can reach the lookups.
        var side = (BattleSide)value;

        foreach (var failure in new[]
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Pair[side]),
            Assert.Throws<ArgumentOutOfRangeException>(() => Pair.With(side, "changed")),
            Assert.Throws<ArgumentOutOfRangeException>(() => side.Pick(1, -1)),
        })
        {
            Assert.Equal("side", failure.ParamName);
            Assert.Equal(side, failure.ActualValue);
            // Compared with a freshly built exception because .NET adds the parameter name and
            // actual value to the text in its own wording.
            Assert.Equal(new ArgumentOutOfRangeException("side", side, "Unknown battle side.").Message, failure.Message);
        }
    }
}
