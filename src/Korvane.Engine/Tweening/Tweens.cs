using System.Numerics;

namespace Korvane.Engine.Tweening;

/// <summary>
/// Makes tweens and sequences in the running engine, and kills them by target. A new tween plays at
/// once (from this frame's tween pass) unless it is put into a sequence in the same frame.
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => (a * (1f - t)) + (b * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => Vector2.Lerp(a, b, t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => Vector3.Lerp(a, b, t);

    /// <summary>Tweens a float from its value at the start to <paramref name="endValue"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        new(getter, setter, endValue, duration, target, LerpFloat);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        new(getter, setter, endValue, duration, target, LerpVector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        new(getter, setter, endValue, duration, target, LerpVector3);

    /// <summary>
    /// Tweens Euler angles in degrees to <paramref name="endAngles"/>. With <see cref="RotationMode.Shortest"/>
    /// each angle turns the short way from wherever it is at the start and is set within [0, 360), as a
    /// transform reports its angles; with <see cref="RotationMode.FullTurn"/> the angles are set as interpolated.
    /// </summary>
    public static ValueTween<Vector3> ToAngles(Func<Vector3> getter, Action<Vector3> setter, Vector3 endAngles, float duration, RotationMode mode, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return mode switch
        {
            RotationMode.Shortest => new(getter, value => setter(new Vector3(Wrap(value.X), Wrap(value.Y), Wrap(value.Z))), endAngles, duration, target, LerpVector3, static (start, end) => start + new Vector3(DeltaAngle(start.X, end.X), DeltaAngle(start.Y, end.Y), DeltaAngle(start.Z, end.Z))),
            RotationMode.FullTurn => new(getter, setter, endAngles, duration, target, LerpVector3),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotation mode."),
        };
    }

    /// <summary>A punch of a value (see <see cref="PunchTween"/> for the curve).</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, object? target = null) =>
        new(getter, setter, punch, duration, vibrato, elasticity, target);

    /// <summary>An empty sequence to build on.</summary>
    public static Sequence Sequence() => new();

    /// <summary>
    /// Kills, without completion, every tween and sequence playing on its own whose target is
    /// <paramref name="target"/>; a game object also stands for its transform and its components.
    /// Tweens inside a sequence go with their sequence. Returns how many were killed.
    /// </summary>
    public static int Kill(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.Find()?.Kill(target) ?? 0;
    }

    internal static void ValidateDuration(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Tween duration must be a finite number of at least 0.");
        }
    }

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // A tiny negative angle rounds up to 360 itself.
        return wrapped >= 360f ? 0f : wrapped;
    }

    // Signed difference from a to b in (-180, 180].
    private static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta <= -180f)
        {
            delta += 360f;
        }

        return delta;
    }
}
