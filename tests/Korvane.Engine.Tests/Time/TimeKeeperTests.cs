/*
 * Checks how TimeKeeper turns a real frame length into scaled and unscaled steps, total times and
 * a frame count. TimeScale is set first, then Advance is called once per frame and the results are
 * read back.
 */
using Korvane.Engine.Time;

namespace Korvane.Engine.Tests.Time;

public sealed class TimeKeeperTests
{
    /// <summary>
    /// Scaling comes before the cap on the scaled step: 0.2 times 3 is 0.6, cut to 1/3, while the
    /// unscaled step stays 0.2. A negative step becomes 0 but still counts as a frame.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(2f, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(0.1f, 3f, 0.1f, 0.3f)]
    [InlineData(0.2f, 3f, 0.2f, 1f / 3f)]
    [InlineData(0.05f, 0f, 0.05f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void Frame_steps_are_scaled_and_capped(float real, float scale, float unscaled, float scaled)
    {
        var clock = new TimeKeeper { TimeScale = scale };

        clock.Advance(real);

        Assert.Equal(unscaled, clock.UnscaledDeltaTime, 6);
        Assert.Equal(scaled, clock.DeltaTime, 6);
        Assert.Equal(1, clock.FrameCount);
    }

    [Fact]
    public void Unscaled_time_keeps_running_while_the_scale_is_zero()
    {
        var clock = new TimeKeeper();
        clock.Advance(0.25f);
        clock.TimeScale = 0f;
        clock.Advance(0.25f);
        clock.Advance(0.25f);

        Assert.Equal(0f, clock.DeltaTime);
        // Only the first of the three steps ran at scale 1.
        Assert.Equal(0.25f, clock.Time, 6);
        Assert.Equal(0.75f, clock.UnscaledTime, 6);
        Assert.Equal(3, clock.FrameCount);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_time_scale_is_refused(float scale)
    {
        var clock = new TimeKeeper();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = scale);
    }
}
