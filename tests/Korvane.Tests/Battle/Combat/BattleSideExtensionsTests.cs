/*
 * Pins down how a side maps to its opponent and to its forward direction along x, +1 for left and
 * -1 for right, and that any other enum value is refused.
 */
using Korvane.Battle;

namespace Korvane.Tests.Battle.Combat;

public sealed class BattleSideExtensionsTests
{
    [Theory]
    [InlineData(BattleSide.LeftPlayer, BattleSide.RightPlayer, 1f)]
    [InlineData(BattleSide.RightPlayer, BattleSide.LeftPlayer, -1f)]
    public void Each_side_has_an_opponent_and_a_forward_direction(BattleSide side, BattleSide opponent, float forward)
    {
        Assert.Equal(opponent, side.GetOpponent());
        Assert.Equal(forward, side.GetForwardDirection());
        Assert.Equal(side, side.GetOpponent().GetOpponent());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Any_other_value_is_an_unknown_side(int value)
    {
        var side = (BattleSide)value;

        foreach (var failure in new[]
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => side.GetOpponent()),
            Assert.Throws<ArgumentOutOfRangeException>(() => side.GetForwardDirection()),
        })
        {
            Assert.Equal("side", failure.ParamName);
            Assert.Equal(side, failure.ActualValue);
            // The expected text comes from a real exception because the runtime appends the
            // parameter name and value to the message in its own wording.
            Assert.Equal(new ArgumentOutOfRangeException("side", side, "Unknown battle side.").Message, failure.Message);
        }
    }
}
