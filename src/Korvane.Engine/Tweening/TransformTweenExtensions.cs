using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Tweening;

/// <summary>Tweens of a transform's placement; each one targets the transform.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="position"/>.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Position, value => transform.Position = value, position, duration, transform);
    }

    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalScale, value => transform.LocalScale = value, scale, duration, transform);
    }

    /// <summary>Scales to the same <paramref name="scale"/> on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>Turns the local Euler angles (degrees) to <paramref name="eulerAngles"/>.</summary>
    public static ValueTween<Vector3> RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotationMode mode = RotationMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.ToAngles(() => transform.LocalEulerAngles, value => transform.LocalEulerAngles = value, eulerAngles, duration, mode, transform);
    }

    /// <summary>Punches the local scale by <paramref name="punch"/> and comes back to it (see <see cref="PunchTween"/>).</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Punch(() => transform.LocalScale, value => transform.LocalScale = value, punch, duration, vibrato, elasticity, transform);
    }

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> degrees and comes back to them.</summary>
    public static PunchTween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Punch(() => transform.LocalEulerAngles, value => transform.LocalEulerAngles = value, punch, duration, vibrato, elasticity, transform);
    }
}
