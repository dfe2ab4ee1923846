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

    private readonly Skeleton skeleton;
    private float x;
    private float y;
    private float rotation;
    private float scaleX;
    private float scaleY;
    private float a;
    private float b;
    private float c;
    private float d;
    private float worldX;
    private float worldY;

    internal Bone(BoneData data, Bone? parent, Skeleton skeleton)
    {
        Data = data;
        Parent = parent;
        this.skeleton = skeleton;
        SetLocalToSetup();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    // Every public member first lets a pose the skeleton put off land, so a reader always sees
    // the pose of the last animation update.
    public float X
    {
        get => Posed.x;
        set => Posed.x = value;
    }

    public float Y
    {
        get => Posed.y;
        set => Posed.y = value;
    }

    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation
    {
        get => Posed.rotation;
        set => Posed.rotation = value;
    }

    public float ScaleX
    {
        get => Posed.scaleX;
        set => Posed.scaleX = value;
    }

    public float ScaleY
    {
        get => Posed.scaleY;
        set => Posed.scaleY = value;
    }

    /// <summary>The bone's 2x2 world matrix (columns (A, C) and (B, D)) and world origin.</summary>
    public float A => Posed.a;

    public float B => Posed.b;

    public float C => Posed.c;

    public float D => Posed.d;

    public float WorldX => Posed.worldX;

    public float WorldY => Posed.worldY;

    // The world matrix as it stands, for the drawer, which lands the skeleton's put-off pose once
    // before it reads every bone rather than once per read.
    internal float PosedA => a;

    internal float PosedB => b;

    internal float PosedC => c;

    internal float PosedD => d;

    internal float PosedWorldX => worldX;

    internal float PosedWorldY => worldY;

    /// <summary>The bone's world rotation in degrees (of its x axis).</summary>
    public float WorldRotation
    {
        get
        {
            var bone = Posed;
            return MathF.Atan2(bone.c, bone.a) * (180f / MathF.PI);
        }
    }

    /// <summary>How much the bone scales areas, as a length factor (mean of its axes' scale).</summary>
    public float WorldScale
    {
        get
        {
            var bone = Posed;
            return MathF.Sqrt(MathF.Abs((bone.a * bone.d) - (bone.b * bone.c)));
        }
    }

    public void SetToSetupPose()
    {
        skeleton.EnsurePosed();
        SetLocalToSetup();
    }

    /// <summary>A point in the bone's coordinates, in skeleton coordinates.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        var bone = Posed;
        return new((bone.a * local.X) + (bone.b * local.Y) + bone.worldX, (bone.c * local.X) + (bone.d * local.Y) + bone.worldY);
    }

    /// <summary>This bone, once the skeleton's put-off pose (if any) has landed.</summary>
    private Bone Posed
    {
        get
        {
            skeleton.EnsurePosed();
            return this;
        }
    }

    internal void SetLocalToSetup()
    {
        x = Data.X;
        y = Data.Y;
        rotation = Data.Rotation;
        scaleX = Data.ScaleX;
        scaleY = Data.ScaleY;
    }

    internal void UpdateWorldTransform(float skeletonScaleX, float skeletonScaleY)
    {
        var rotationBits = BitConverter.SingleToInt32Bits(rotation);
        if (!hasTrig || rotationBits != trigRotationBits)
        {
            var radians = rotation * (MathF.PI / 180f);
            trigCos = MathF.Cos(radians);
            trigSin = MathF.Sin(radians);
            trigRotationBits = rotationBits;
            hasTrig = true;
        }

        var cos = trigCos;
        var sin = trigSin;
        var la = cos * scaleX;
        var lb = -sin * scaleY;
        var lc = sin * scaleX;
        var ld = cos * scaleY;
        if (Parent is null)
        {
            // The skeleton's own scale (facing) sits above the root bone.
            a = la * skeletonScaleX;
            b = lb * skeletonScaleX;
            c = lc * skeletonScaleY;
            d = ld * skeletonScaleY;
            worldX = x * skeletonScaleX;
            worldY = y * skeletonScaleY;
            return;
        }

        var p = Parent;
        a = (p.a * la) + (p.b * lc);
        b = (p.a * lb) + (p.b * ld);
        c = (p.c * la) + (p.d * lc);
        d = (p.c * lb) + (p.d * ld);
        worldX = (p.a * x) + (p.b * y) + p.worldX;
        worldY = (p.c * x) + (p.d * y) + p.worldY;
    }

    public override string ToString() => Data.Name;
}
