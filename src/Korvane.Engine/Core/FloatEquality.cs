namespace Korvane.Engine.Core;

/// <summary>The one notion of two floats being equal, used by change checks, tie-breaks and ray casts alike. NaN equals nothing, and neither do two infinities.</summary>
public static class FloatEquality
{
    /// <summary>
    /// True when the difference is below the larger of 1e-6 times the larger magnitude and eight
    /// times the smallest positive float, so comparisons with zero are exact in all but name.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
