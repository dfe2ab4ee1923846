/*
 * Fades a colour by scaling its alpha byte, rounded; a factor of 1 or more returns the colour
 * unchanged.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

internal static class ColorMath
{
    public static Color ScaleAlpha(Color color, float factor) =>
        factor >= 1f ? color : color with { A = (byte)MathF.Round(color.A * Math.Clamp(factor, 0f, 1f)) };
}
