using System.Numerics;

namespace Korvane.Engine.Animation;

/// <summary>
/// A posed bone of a <see cref="Skeleton"/>: its local pose (set by animations each update) and
/// the world transform computed from it, in skeleton units with y up.
/// </summary>
public sealed class Bone
{
    // Cosine and sine of the rotation last turned into a world transform: most bones keep their
    // rotation from frame to frame, and the two library calls were much of the cost of a pose.
    private bool hasTrig;
    private int trigRotationBits;
    private float trigCos;
    private float trigSin;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>The bone's 2x2 world matrix (columns (A, C) and (B, D)) and world origin.</summary>
    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The bone's world rotation in degrees (of its x axis).</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);

    /// <summary>How much the bone scales areas, as a length factor (mean of its axes' scale).</summary>
    public float WorldScale => MathF.Sqrt(MathF.Abs((A * D) - (B * C)));

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>A point in the bone's coordinates, in skeleton coordinates.</summary>
    public Vector2 LocalToWorld(Vector2 local) =>
        new((A * local.X) + (B * local.Y) + WorldX, (C * local.X) + (D * local.Y) + WorldY);

    internal void UpdateWorldTransform(float skeletonScaleX, float skeletonScaleY)
    {
        var rotationBits = BitConverter.SingleToInt32Bits(Rotation);
        if (!hasTrig || rotationBits != trigRotationBits)
        {
            var radians = Rotation * (MathF.PI / 180f);
            trigCos = MathF.Cos(radians);
            trigSin = MathF.Sin(radians);
            trigRotationBits = rotationBits;
            hasTrig = true;
        }

        var cos = trigCos;
        var sin = trigSin;
        var la = cos * ScaleX;
        var lb = -sin * ScaleY;
        var lc = sin * ScaleX;
        var ld = cos * ScaleY;
        if (Parent is null)
        {
            // The skeleton's own scale (facing) sits above the root bone.
            A = la * skeletonScaleX;
            B = lb * skeletonScaleX;
            C = lc * skeletonScaleY;
            D = ld * skeletonScaleY;
            WorldX = X * skeletonScaleX;
            WorldY = Y * skeletonScaleY;
            return;
        }

        var p = Parent;
        A = (p.A * la) + (p.B * lc);
        B = (p.A * lb) + (p.B * ld);
        C = (p.C * la) + (p.D * lc);
        D = (p.C * lb) + (p.D * ld);
        WorldX = (p.A * X) + (p.B * Y) + p.WorldX;
        WorldY = (p.C * X) + (p.D * Y) + p.WorldY;
    }

    public override string ToString() => Data.Name;
}
