using System.Numerics;

namespace Korvane.Engine.Tweening;

/// <summary>
/// A punch: the value is knocked by <c>punch</c>, swings back and forth a few times with a
/// shrinking swing, and ends exactly on the value it started from.
/// </summary>
/// <remarks>
/// The curve, with u = elapsed / duration, v = vibrato (whole oscillations) and e = elasticity:
/// offset(u) = punch × w(u) × a(u), where w(u) = sin(2π·v·u), taken × e while it is negative (the
/// swing back past the start), and a(u) = 1 up to the first peak at u0 = 1 / (4v), then falls
/// linearly to 0 at u = 1. So the first peak is the full punch, elasticity 0 never swings back past
/// the start, elasticity 1 swings back as far as forward, and u = 1 is the start value exactly.
/// </remarks>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly double duration;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweens.ValidateDuration(duration);
        if (vibrato < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs a vibrato of at least 1.");
        }

        if (!(elasticity >= 0f && elasticity <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Punch elasticity must lie in [0, 1].");
        }

        this.getter = getter;
        this.setter = setter;
        this.duration = duration;
        Punch = punch;
        Vibrato = vibrato;
        Elasticity = elasticity;
        ChangeTarget(target);
        Register();
    }

    public Vector3 Punch { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    internal override double CycleDuration => duration;

    /// <summary>The punch curve at progress <paramref name="u"/> (0..1): the multiple of the punch added to the start value.</summary>
    public static float Curve(float u, int vibrato, float elasticity)
    {
        if (u <= 0f || u >= 1f)
        {
            return 0f;
        }

        var wave = MathF.Sin(2f * MathF.PI * vibrato * u);
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        var firstPeak = 1f / (4f * vibrato);
        var envelope = u <= firstPeak ? 1f : (1f - u) / (1f - firstPeak);
        return wave * envelope;
    }

    private protected override void CaptureStart() => start = getter();

    private protected override void ApplyFraction(float progress) => setter(start + (Punch * Curve(progress, Vibrato, Elasticity)));
}
