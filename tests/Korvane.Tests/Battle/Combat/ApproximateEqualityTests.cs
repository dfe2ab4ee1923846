using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Combat;

public sealed class ApproximateEqualityTests
{
    private const float Smallest = float.Epsilon;

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, true)]
    // Relative tolerance: below one millionth of the larger magnitude.
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(1000000f, 1000002f, false)]
    [InlineData(-8f, -8.000001f, true)]
    [InlineData(-8f, 8f, false)]
    [InlineData(0.001f, 0.0010001f, false)]
    // Near zero the floor of eight smallest floats holds.
    [InlineData(0f, 7 * Smallest, true)]
    [InlineData(0f, 8 * Smallest, false)]
    [InlineData(-4 * Smallest, 3 * Smallest, true)]
    [InlineData(0f, 1e-30f, false)]
    // Nothing is equal to NaN, and infinities have no finite neighbours.
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, float.MaxValue, false)]
    [InlineData(float.PositiveInfinity, 3f, false)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, false)]
    public void Two_floats_are_equal_when_their_difference_is_below_the_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, FloatEquality.Approximately(a, b));
        Assert.Equal(expected, FloatEquality.Approximately(b, a));
    }
}
