using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>
/// A camera placed by its object's transform: it looks along the transform's forward (+z local),
/// with its up (+y local) pointing up the screen and its right (+x local) to the right. It covers
/// the whole window. Screen points are window pixels (origin top left, y down); viewport points
/// are the same in 0..1 of the window's width and height.
/// </summary>
/// <remarks>
/// <para>While enabled with <see cref="IsMain"/> set, the camera is the engine's
/// <see cref="EngineRuntime.WorldProjector"/>, so every world drawable is drawn through it. The
/// latest enabled main camera wins; when it goes, the one before it (or the projector the first
/// one replaced) comes back.</para>
/// <para>The battlefield is seen from the side and a little above. A camera looking straight
/// ahead would see the ground plane edge-on at the middle of its view, so a camera whose object
/// is still unrotated when it wakes is tilted down by <see cref="DefaultPitchDegrees"/>.</para>
/// <para>Cameras wake before every other component of a build (<see cref="WakeOrder"/>), so
/// what projects through them when it wakes finds them tilted and, when main, the projector.</para>
/// </remarks>
[ExecutionOrder(WakeOrder)]
public sealed class Camera : Component, IWorldProjector
{
    public const int WakeOrder = -10000;
    public const float DefaultPitchDegrees = 15f;

    // Keeps the perspective scale finite for points at or behind the camera's plane.
    private const float MinimumDepth = 1e-4f;

    // The view (position and inverse rotation) and the window size are read for every projected
    // point, thousands a frame; walking the transform and asking the backend each time was the
    // largest cost of drawing. The view is kept until the watch says the transform (or an
    // ancestor) moved, so a camera moved mid-frame projects with its new view at once; the window
    // only changes size between frames, so its size is read once per frame.
    private readonly TransformWatch viewWatch = new();
    private bool viewKnown;
    private int viewRevision;
    private Vector3 viewPosition;
    private Quaternion viewInverseRotation;
    private int screenFrame = -1;
    private Vector2 screenSize;

    private float fieldOfView = 40f;
    private float halfHeightTangent = MathF.Tan(40f * MathF.PI / 360f);
    private float orthographicSize = 5f;
    private bool isMain = true;

    /// <summary>The enabled main camera of the running engine, or null.</summary>
    public static Camera? Main => EngineRuntime.Current?.WorldProjector as Camera;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view of a perspective camera, in degrees (between 0 and 180).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Field of view must lie between 0 and 180 degrees.");
            }

            fieldOfView = value;
            halfHeightTangent = MathF.Tan(value * MathF.PI / 360f);
        }
    }

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive.");
            }

            orthographicSize = value;
        }
    }

    /// <summary>Whether this camera becomes the engine's world projector while enabled.</summary>
    public bool IsMain
    {
        get => isMain;
        set
        {
            if (isMain == value)
            {
                return;
            }

            isMain = value;
            if (!IsActiveAndEnabled)
            {
                return;
            }

            if (value)
            {
                TakeOverProjector();
            }
            else
            {
                HandBackProjector();
            }
        }
    }

    /// <summary>Width of the window in pixels.</summary>
    public int PixelWidth => Renderer.ScreenWidth;

    /// <summary>Height of the window in pixels.</summary>
    public int PixelHeight => Renderer.ScreenHeight;

    /// <summary>Width over height of the window (1 while it has no height).</summary>
    public float Aspect
    {
        get
        {
            var renderer = Renderer;
            return renderer.ScreenHeight > 0 ? renderer.ScreenWidth / (float)renderer.ScreenHeight : 1f;
        }
    }

    /// <summary>The screen pixel of a world point; z is its depth in front of the camera (zero or less: at or behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var view = ToView(world);
        var scale = ScaleAt(view.Z, size.Y);
        return new Vector3((size.X / 2f) + (view.X * scale), (size.Y / 2f) - (view.Y * scale), view.Z);
    }

    /// <summary>The viewport point (0..1, origin top left) of a world point; z is its depth as for <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var size = ScreenSize;
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) => screen / ScreenSize;

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => viewport * ScreenSize;

    /// <summary>The ray from the camera through a screen point (at depth 0: from the camera itself, or its plane when orthographic).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var acrossX = (viewport.X - 0.5f) * 2f;
        var acrossY = (0.5f - viewport.Y) * 2f;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        var aspect = Aspect;
        if (Projection == CameraProjection.Orthographic)
        {
            var offset = new Vector3(acrossX * orthographicSize * aspect, acrossY * orthographicSize, 0f);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        var tangent = HalfHeightTangent;
        var direction = new Vector3(acrossX * tangent * aspect, acrossY * tangent, 1f);
        return new Ray(position, Vector3.Transform(direction, rotation));
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public float PixelsPerUnitAt(Vector3 world) => ScaleAt(ToView(world).Z, ScreenSize.Y);

    /// <summary>Depth along the camera's forward: larger is further.</summary>
    public float DepthOf(Vector3 world) => ToView(world).Z;

    /// <summary>Everything the camera's mapping of world points to the screen depends on, as it stands now.</summary>
    public CameraView View
    {
        get
        {
            RefreshView();
            return new CameraView(viewPosition, viewInverseRotation, Projection, fieldOfView, orthographicSize, ScreenSize);
        }
    }

    protected internal override void Awake()
    {
        if (Transform.LocalRotation == Quaternion.Identity)
        {
            Transform.LocalEulerAngles = new Vector3(DefaultPitchDegrees, 0f, 0f);
        }
    }

    protected internal override void OnEnable()
    {
        if (isMain)
        {
            TakeOverProjector();
        }
    }

    protected internal override void OnDisable() => HandBackProjector();

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Transform.Watch, viewWatch))
        {
            Transform.Watch = null;
        }
    }

    private float HalfHeightTangent => halfHeightTangent;

    private IRenderer Renderer => Runtime.Renderer;

    private EngineRuntime Runtime =>
        GameObject.Runtime ?? throw new InvalidOperationException($"Camera '{Name}' has no running engine to take its window size from.");

    private Vector2 ScreenSize
    {
        get
        {
            var runtime = Runtime;
            var frame = runtime.Time.FrameCount;
            if (frame != screenFrame)
            {
                var renderer = runtime.Renderer;
                screenSize = new Vector2(Math.Max(1, renderer.ScreenWidth), Math.Max(1, renderer.ScreenHeight));
                screenFrame = frame;
            }

            return screenSize;
        }
    }

    private Vector3 ToView(Vector3 world)
    {
        RefreshView();
        return Vector3.Transform(world - viewPosition, viewInverseRotation);
    }

    private void RefreshView()
    {
        var transform = Transform;
        if (!ReferenceEquals(transform.Watch, viewWatch))
        {
            if (transform.Watch is not null)
            {
                throw new InvalidOperationException($"Camera '{Name}' watches its own transform to know when its view moved; its object's transform cannot carry another watch.");
            }

            transform.Watch = viewWatch;
            viewKnown = false;
        }

        if (!viewKnown || viewRevision != viewWatch.Revision)
        {
            viewPosition = transform.Position;
            viewInverseRotation = Quaternion.Conjugate(transform.Rotation);
            viewRevision = viewWatch.Revision;
            viewKnown = true;
        }
    }

    private float ScaleAt(float depth, float screenHeight) =>
        Projection == CameraProjection.Orthographic
            ? screenHeight / 2f / orthographicSize
            : screenHeight / 2f / (MathF.Max(depth, MinimumDepth) * HalfHeightTangent);

    private void TakeOverProjector()
    {
        if (GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var cameras = runtime.MainCameras;
        if (cameras.Enabled.Count == 0)
        {
            cameras.Replaced = runtime.WorldProjector;
        }

        cameras.Enabled.Remove(this);
        cameras.Enabled.Add(this);
        runtime.WorldProjector = this;
    }

    private void HandBackProjector()
    {
        if (GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var cameras = runtime.MainCameras;
        cameras.Enabled.Remove(this);
        if (ReferenceEquals(runtime.WorldProjector, this))
        {
            runtime.WorldProjector = cameras.Enabled.Count > 0 ? cameras.Enabled[^1] : cameras.Replaced ?? runtime.WorldProjector;
        }
    }
}
