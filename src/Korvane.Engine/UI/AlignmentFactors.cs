using System.Numerics;

namespace Korvane.Engine.UI;

internal static class AlignmentFactors
{
    /// <summary>x: 0 left, 0.5 centre, 1 right; y: 0 top, 0.5 middle, 1 bottom (measured downwards).</summary>
    public static Vector2 Of(UiAlignment alignment)
    {
        var index = (int)alignment;
        if (index is < 0 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(alignment), alignment, "Unknown alignment.");
        }

        return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
    }
}
