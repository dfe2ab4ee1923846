namespace Korvane.Engine.Animation;

/// <summary>
/// Keys of one property of one bone, relative to the setup pose: rotation offsets in degrees,
/// translation offsets, and scale factors. Before the first key the first value holds, after the
/// last key the last one.
/// </summary>
public sealed class BoneTimeline : Timeline
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly int stride;

    /// <param name="boneIndex">The bone's index in the skeleton's bone list.</param>
    /// <param name="property">Which of the bone's properties the keys drive.</param>
    /// <param name="curve">How values between two keys are found.</param>
    /// <param name="keys">Times in ascending order with their values: (angle, unused) for rotation, (x, y) otherwise.</param>
    public BoneTimeline(int boneIndex, BoneProperty property, KeyCurve curve, IEnumerable<(float Time, float X, float Y)> keys)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boneIndex);
        ArgumentNullException.ThrowIfNull(keys);
        if (!Enum.IsDefined(property))
        {
            throw new ArgumentOutOfRangeException(nameof(property), property, "Unknown bone property.");
        }

        if (!Enum.IsDefined(curve))
        {
            throw new ArgumentOutOfRangeException(nameof(curve), curve, "Unknown key curve.");
        }

        var ordered = keys.ToArray();
        if (ordered.Length == 0)
        {
            throw new ArgumentException("A bone timeline needs at least one key.", nameof(keys));
        }

        for (var i = 0; i < ordered.Length; i++)
        {
            var key = ordered[i];
            if (!float.IsFinite(key.Time) || key.Time < 0f || (i > 0 && key.Time < ordered[i - 1].Time) || !float.IsFinite(key.X) || !float.IsFinite(key.Y))
            {
                throw new ArgumentException("Bone keys need finite values and times of at least 0, in ascending order.", nameof(keys));
            }
        }

        BoneIndex = boneIndex;
        Property = property;
        Curve = curve;
        stride = property == BoneProperty.Rotation ? 1 : 2;
        times = new float[ordered.Length];
        values = new float[ordered.Length * stride];
        for (var i = 0; i < ordered.Length; i++)
        {
            times[i] = ordered[i].Time;
            values[i * stride] = ordered[i].X;
            if (stride == 2)
            {
                values[(i * stride) + 1] = ordered[i].Y;
            }
        }
    }

    public int BoneIndex { get; }

    public BoneProperty Property { get; }

    public KeyCurve Curve { get; }

    public int KeyCount => times.Length;

    public float LastKeyTime => times[^1];

    /// <summary>The keyed value at <paramref name="time"/>: (angle, 0) for rotation, (x, y) otherwise.</summary>
    public (float X, float Y) Evaluate(float time)
    {
        if (time <= times[0])
        {
            return Value(0);
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            return Value(last);
        }

        var index = FindKey(times, time);
        var span = times[index + 1] - times[index];
        var t = span > 0f ? (time - times[index]) / span : 1f;
        t = Curve switch
        {
            KeyCurve.Stepped => 0f,
            KeyCurve.Smooth => t * t * (3f - (2f * t)),
            _ => t,
        };

        var (x0, y0) = Value(index);
        var (x1, y1) = Value(index + 1);
        return (x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t));
    }

    /// <summary>Blends the bone towards the keyed pose by <paramref name="alpha"/> (1 replaces what lower layers posed).</summary>
    internal void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneAt(BoneIndex);
        var setup = bone.Data;
        var (x, y) = Evaluate(time);
        switch (Property)
        {
            case BoneProperty.Rotation:
                var target = setup.Rotation + x;
                bone.Rotation += WrapDegrees(target - bone.Rotation) * alpha;
                break;
            case BoneProperty.Translation:
                bone.X += (setup.X + x - bone.X) * alpha;
                bone.Y += (setup.Y + y - bone.Y) * alpha;
                break;
            default:
                bone.ScaleX += ((setup.ScaleX * x) - bone.ScaleX) * alpha;
                bone.ScaleY += ((setup.ScaleY * y) - bone.ScaleY) * alpha;
                break;
        }
    }

    /// <summary>The index of the last key at or before <paramref name="time"/> (0 before the first).</summary>
    internal static int FindKey(float[] times, float time)
    {
        var low = 0;
        var high = times.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    // Rotations blend the short way round, so a mix from 170 to -170 degrees turns 20, not 340.
    private static float WrapDegrees(float degrees)
    {
        // The remainder of a smaller value is the value itself; the library call is the costly part of a pose.
        if (degrees >= 360f || degrees <= -360f)
        {
            degrees %= 360f;
        }

        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private (float X, float Y) Value(int index) =>
        stride == 1 ? (values[index], 0f) : (values[index * 2], values[(index * 2) + 1]);
}
