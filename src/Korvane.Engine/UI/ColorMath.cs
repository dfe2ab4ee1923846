using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

internal static class ColorMath
{
    public static Color Multiply(Color a, Color b) =>
        new((byte)((a.R * b.R) / 255), (byte)((a.G * b.G) / 255), (byte)((a.B * b.B) / 255), (byte)((a.A * b.A) / 255));

    public static Color ScaleAlpha(Color color, float factor) =>
        factor >= 1f ? color : color with { A = (byte)MathF.Round(color.A * Math.Clamp(factor, 0f, 1f)) };
}
