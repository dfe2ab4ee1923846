namespace Korvane.Engine.Tweening;

/// <summary>The ease curves: progress 0..1 in, shaped progress out (0 at 0 and exactly 1 at 1).</summary>
public static class Easing
{
    /// <summary>The ease of a tween that was given none: OutQuad, fast at first and slowing to a stop.</summary>
    public const Ease Default = Ease.OutQuad;

    // The usual "back" overshoot: about 10% past the end value.
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            }

            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
