namespace Korvane.Engine.Rendering;

/// <summary>A closed range of floats a value is drawn from; <see cref="Min"/> may equal <see cref="Max"/>.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>The value a share <paramref name="t"/> (0..1) of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Lerp(float t) => Min + ((Max - Min) * t);
}
