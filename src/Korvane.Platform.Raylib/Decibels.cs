namespace Korvane.Platform.Raylib;

internal static class Decibels
{
    /// <summary>At or below this gain a group is silent rather than merely very quiet.</summary>
    public const float Silence = -80f;

    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels))
        {
            throw new ArgumentException("A gain in decibels must be a number.", nameof(decibels));
        }

        return decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);
    }
}
