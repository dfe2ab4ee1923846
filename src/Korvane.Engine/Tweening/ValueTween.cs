namespace Korvane.Engine.Tweening;

/// <summary>
/// Moves one value from where it is when the tween starts to an end value, through a getter and a
/// setter, shaped by an <see cref="Ease"/>.
/// </summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endValue;
    private readonly Func<T, T, float, T> interpolate;
    private readonly Func<T, T, T>? resolveEnd;
    private readonly double duration;
    private T start;
    private T end;

    /// <param name="getter">Reads the value when the tween starts.</param>
    /// <param name="setter">Writes the value on every step.</param>
    /// <param name="endValue">Where the value is headed.</param>
    /// <param name="duration">Seconds from start to end.</param>
    /// <param name="target">What the tween animates: it stops once that is destroyed and can be killed by it; may be null.</param>
    /// <param name="interpolate">Blends (start, end, eased progress) into the current value.</param>
    /// <param name="resolveEnd">Turns (start, end value) into the end actually reached, once the start is known.</param>
    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, object? target, Func<T, T, float, T> interpolate, Func<T, T, T>? resolveEnd = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweens.ValidateDuration(duration);
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = duration;
        this.interpolate = interpolate;
        this.resolveEnd = resolveEnd;
        ChangeTarget(target);
        Register();
    }

    public Ease Ease { get; private set; } = Easing.Default;

    internal override double CycleDuration => duration;

    public ValueTween<T> SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        Ease = ease;
        return this;
    }

    private protected override void CaptureStart()
    {
        start = getter();
        end = resolveEnd is null ? endValue : resolveEnd(start, endValue);
    }

    private protected override void ApplyFraction(float progress) => setter(interpolate(start, end, Easing.Evaluate(Ease, progress)));
}
