/*
 * Compares Easing.Evaluate with known values for each listed Ease: to five decimals inside the
 * curve, and exactly at both ends.
 */
using Korvane.Engine.Tweening;

namespace Korvane.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// OutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375. The Back eases leave the range 0 to 1 and
    /// mirror each other: OutBack at 0.75 is 1 minus InBack at 0.25, so 1.0641365.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.8535534f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641365f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641365f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Ease_values_at_a_few_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // No precision is given, so a rounding error at either end fails the test.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }
}
