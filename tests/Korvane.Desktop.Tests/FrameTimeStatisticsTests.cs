/*
 * Checks the frame time summary, its rounding and its limits with hand-made samples, each test
 * filling its own FrameTimeStatistics.
 */
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

public sealed class FrameTimeStatisticsTests
{
    [Fact]
    public void The_quit_line_gives_the_frames_the_mean_and_the_slow_twentieth()
    {
        var statistics = new FrameTimeStatistics();
        for (var i = 0; i < 95; i++)
        {
            statistics.Add(0.016);
        }

        for (var i = 0; i < 5; i++)
        {
            statistics.Add(0.040);
        }

        // The mean is (95 x 16 + 5 x 40) / 100 = 17.2 ms, and the 95th of 100 sorted times is
        // still 16 ms. With 101 times the rank is 95.95, so the 96th counts, at 40 ms. The 101
        // frames drawn are the caller's number, not the sample count.
        Assert.Equal(
            "Frames drawn: 101; frame time mean 17.2 ms, 95th percentile 16.0 ms over 100 frames",
            statistics.Summary(101));

        // One more slow frame pushes the 95th percentile into the slow ones.
        statistics.Add(0.040);
        Assert.Equal(0.040, statistics.Percentile(0.95), 6);
    }

    /// <summary>
    /// Percentiles are rounded and capped, but the mean keeps the exact time: 3.5 s gives a
    /// percentile of 0.9999 and a mean of 3.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.00004, 0.0)]
    [InlineData(0.01666, 0.0167)]
    [InlineData(0.9999, 0.9999)]
    [InlineData(3.5, 0.9999)]
    public void A_frame_counts_to_the_nearest_tenth_of_a_millisecond_up_to_a_second(double seconds, double expected)
    {
        var statistics = new FrameTimeStatistics();
        statistics.Add(seconds);

        Assert.Equal(expected, statistics.Percentile(1), 9);
        Assert.Equal(seconds, statistics.MeanSeconds, 9);
    }

    [Fact]
    public void No_frames_give_zeros_and_bad_times_are_refused()
    {
        var statistics = new FrameTimeStatistics();

        Assert.Equal("Frames drawn: 1; frame time mean 0.0 ms, 95th percentile 0.0 ms over 0 frames", statistics.Summary(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => statistics.Add(-0.001));
        Assert.Throws<ArgumentOutOfRangeException>(() => statistics.Add(double.NaN));
        Assert.Equal(0, statistics.Count);
    }
}
