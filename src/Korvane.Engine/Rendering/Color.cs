namespace Korvane.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, the form every backend draws with.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 200, 70);
    public static readonly Color Grey = new(128, 128, 128);

    /// <summary>Builds a colour from channels in 0..1 (clamped).</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Channel by channel product, as a tint applies to a colour.</summary>
    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha * A / 255f) };

    /// <summary>Linear blend from <paramref name="from"/> to <paramref name="to"/>, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(from.R + ((to.R - from.R) * t)),
            (byte)MathF.Round(from.G + ((to.G - from.G) * t)),
            (byte)MathF.Round(from.B + ((to.B - from.B) * t)),
            (byte)MathF.Round(from.A + ((to.A - from.A) * t)));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
