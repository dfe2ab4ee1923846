using System.Globalization;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Frame times gathered over a whole run, for the figure a bug report carries. They are counted in
/// tenth-of-a-millisecond bins rather than kept, so an evening's play costs no more than a minute.
/// </summary>
public sealed class FrameTimeStatistics
{
    private const double BinsPerSecond = 10_000;

    // One bin per tenth of a millisecond (to the nearest) up to a second; anything slower lands in the last.
    private readonly int[] bins = new int[10_000];
    private double totalSeconds;

    public int Count { get; private set; }

    public double MeanSeconds => Count == 0 ? 0 : totalSeconds / Count;

    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame time is a finite, non-negative number of seconds.");
        }

        bins[(int)Math.Min(Math.Round(seconds * BinsPerSecond), bins.Length - 1)]++;
        totalSeconds += seconds;
        Count++;
    }

    /// <summary>The time <paramref name="fraction"/> of the frames took at most, to a tenth of a millisecond; 0 with no frames.</summary>
    public double Percentile(double fraction)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fraction);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1);
        if (Count == 0)
        {
            return 0;
        }

        var wanted = Math.Max(1, (long)Math.Ceiling(fraction * Count));
        long seen = 0;
        for (var i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= wanted)
            {
                return i / BinsPerSecond;
            }
        }

        return (bins.Length - 1) / BinsPerSecond;
    }

    /// <summary>The line the game logs when it quits.</summary>
    public string Summary(int framesDrawn) => string.Create(
        CultureInfo.InvariantCulture,
        $"Frames drawn: {framesDrawn}; frame time mean {MeanSeconds * 1000:F1} ms, 95th percentile {Percentile(0.95) * 1000:F1} ms over {Count} frames");
}
