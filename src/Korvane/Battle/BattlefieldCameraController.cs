using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;

namespace Korvane.Battle;

/// <summary>
/// Pans the battle camera along the front: the player drags the ground or holds A and D, and the
/// view never shows anything outside the horizontal bounds of the map. Only the camera's x ever
/// changes. Three independent locks (cinematic, skill targeting, draft) switch the player's
/// control off; <see cref="FocusOnX"/> gives cinematics and tutorials a tweened move.
/// </summary>
/// <remarks>
/// Lives on the object of the battle's <see cref="Camera"/> and wakes before every other battle
/// component, so the battle root can hand it the map's bounds when it wakes. Drags and keys run on
/// unscaled time, so the camera still pans while the game clock is stopped (unless a lock is set).
/// </remarks>
[ExecutionOrder(WakeOrder)]
public sealed partial class BattlefieldCameraController : Component
{
    /// <summary>Before the battle root (-1000); after the engine's cameras, which it reads when it wakes.</summary>
    public const int WakeOrder = -2000;

    private readonly float dragSensitivity = 1.5f;
    private readonly float battlefieldHeight;
    private readonly float keyboardMoveSpeed = 12f;
    private readonly float keyboardSmoothTime = 0.12f;
    private float leftBound = -24f;
    private float rightBound = 24f;
    private Camera? battleCamera;
    private WorldPlane battlefieldPlane;
    private float leftCameraCenterBound;
    private float rightCameraCenterBound;
    private float cachedCameraAspect = -1f;
    private float keyboardTargetX;
    private float keyboardSmoothVelocity;
    private bool cinematicInputLocked;
    private bool targetingInputLocked;
    private bool draftInputLocked;

    /// <summary>Raised when a drag that moved the camera ends by the release of its pointer.</summary>
    public event Action? DragCompleted;

    /// <summary>Editor data: camera x movement per unit of pointer movement measured on the battlefield plane.</summary>
    public float DragSensitivity
    {
        get => dragSensitivity;
        init => dragSensitivity = value;
    }

    /// <summary>World x that the left edge of the view may not pass; replaced by <see cref="ApplyHorizontalBounds"/>.</summary>
    public float LeftBound
    {
        get => leftBound;
        init => leftBound = value;
    }

    /// <summary>World x that the right edge of the view may not pass; replaced by <see cref="ApplyHorizontalBounds"/>.</summary>
    public float RightBound
    {
        get => rightBound;
        init => rightBound = value;
    }

    /// <summary>Editor data: height y of the horizontal plane on which pointer and view positions are measured.</summary>
    public float BattlefieldHeight
    {
        get => battlefieldHeight;
        init => battlefieldHeight = value;
    }

    /// <summary>Editor data: units per second of the keyboard target.</summary>
    public float KeyboardMoveSpeed
    {
        get => keyboardMoveSpeed;
        init => keyboardMoveSpeed = value;
    }

    /// <summary>Editor data: seconds the camera takes to catch up with the keyboard target.</summary>
    public float KeyboardSmoothTime
    {
        get => keyboardSmoothTime;
        init => keyboardSmoothTime = value;
    }

    /// <summary>Scene reference (required): the UI event system that tells whether a pointer is over the HUD.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The camera on this object, taken when the component wakes.</summary>
    public Camera? BattleCamera => battleCamera;

    /// <summary>Whether any of the three input locks is set.</summary>
    public bool IsInputLocked => cinematicInputLocked || targetingInputLocked || draftInputLocked;

    private float CameraX => Transform.Position.X;

    private EngineRuntime Engine =>
        GameObject.Runtime ?? throw new InvalidOperationException($"BattlefieldCameraController '{Name}' needs a running engine.");

    /// <summary>Replaces the bounds (the spawned map's camera bounds) and clamps the camera into them at once.</summary>
    public void ApplyHorizontalBounds(float minimumX, float maximumX)
    {
        // Written so that NaN counts as unordered too.
        if (!(minimumX < maximumX))
        {
            throw new ArgumentException("Horizontal camera bounds must be ordered.");
        }

        RequireWoken(nameof(ApplyHorizontalBounds));
        leftBound = minimumX;
        rightBound = maximumX;
        RefreshCameraCenterBounds();
    }

    public void SetCinematicInputLocked(bool locked)
    {
        cinematicInputLocked = locked;
        ResetInputState();
    }

    public void SetTargetingInputLocked(bool locked)
    {
        targetingInputLocked = locked;
        ResetInputState();
    }

    public void SetDraftInputLocked(bool locked)
    {
        draftInputLocked = locked;
        ResetInputState();
    }

    /// <summary>Drops a drag in progress (without <see cref="DragCompleted"/>) and the held keyboard direction.</summary>
    public void ResetInputState()
    {
        dragging = false;
        dragMoved = false;
        keyboardDirection = 0f;
        SynchronizeKeyboardPosition();
    }

    /// <summary>Restarts keyboard smoothing from where the camera stands.</summary>
    public void SynchronizeKeyboardPosition()
    {
        // Before waking there is no camera to follow; waking takes the target from it.
        if (battleCamera is null)
        {
            return;
        }

        keyboardSmoothVelocity = 0f;
        keyboardTargetX = ClampToCenterBounds(CameraX);
    }

    /// <summary>
    /// Starts and returns a move of the camera to <paramref name="worldX"/>, clamped into the
    /// camera's range, eased in and out. The keyboard target moves there too, so smoothing does not
    /// pull the camera back afterwards. Callers lock input for the time of the move.
    /// </summary>
    public ValueTween<Vector3> FocusOnX(float worldX, float duration)
    {
        if (!(duration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Focus duration must be positive.");
        }

        // A NaN target would carry the camera out of every bound.
        if (float.IsNaN(worldX))
        {
            throw new ArgumentOutOfRangeException(nameof(worldX), worldX, "Focus position must be a number.");
        }

        RequireWoken(nameof(FocusOnX));
        RefreshCameraCenterBoundsIfNeeded();
        var x = ClampToCenterBounds(worldX);
        keyboardSmoothVelocity = 0f;
        keyboardTargetX = x;
        var position = Transform.Position;
        return Transform.MoveTo(new Vector3(x, position.Y, position.Z), duration).SetEase(Ease.InOutSine);
    }

    protected override void Awake()
    {
        if (!(leftBound < rightBound))
        {
            throw new InvalidOperationException($"BattlefieldCameraController '{Name}' requires ordered horizontal bounds.");
        }

        if (EventSystem is null)
        {
            throw new InvalidOperationException($"BattlefieldCameraController '{Name}' requires its UI event system reference.");
        }

        battleCamera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"BattlefieldCameraController '{Name}' requires a camera on its own object.");
        battlefieldPlane = WorldPlane.Horizontal(battlefieldHeight);
        keyboardTargetX = CameraX;
        RefreshCameraCenterBounds();
    }

    protected override void Update()
    {
        RefreshCameraCenterBoundsIfNeeded();
        ReadPointerAndKeyInput(Engine.Input);
    }

    /// <summary>Keyboard smoothing, after every per-frame update and the frame's tweens.</summary>
    protected override void LateUpdate()
    {
        if (IsInputLocked || dragging)
        {
            return;
        }

        var deltaTime = Engine.Time.UnscaledDeltaTime;
        keyboardTargetX = ClampToCenterBounds(keyboardTargetX + (deltaTime * keyboardDirection * keyboardMoveSpeed));
        var x = SmoothDamp(CameraX, keyboardTargetX, ref keyboardSmoothVelocity, keyboardSmoothTime, deltaTime);
        SetCameraX(ClampToCenterBounds(x));
    }

    /// <summary>A critically damped spring towards the target with no speed limit; it never passes the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // A frame without time changes nothing (and would divide by zero below).
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    private Camera WokenCamera => battleCamera ?? throw new InvalidOperationException($"BattlefieldCameraController '{Name}' has no camera before it wakes.");

    private void RequireWoken(string operation)
    {
        if (battleCamera is null)
        {
            throw new InvalidOperationException($"{operation} can only be called after BattlefieldCameraController '{Name}' woke.");
        }
    }

    private void RefreshCameraCenterBoundsIfNeeded()
    {
        if (battleCamera is not null && !FloatEquality.Approximately(battleCamera.Aspect, cachedCameraAspect))
        {
            RefreshCameraCenterBounds();
        }
    }

    /// <summary>Works out the range of the camera's own x that keeps both edges of the view within the bounds, and clamps into it.</summary>
    private void RefreshCameraCenterBounds()
    {
        var camera = WokenCamera;
        if (!TryProjectViewportEdge(camera, 0f, out var viewLeftX) || !TryProjectViewportEdge(camera, 1f, out var viewRightX))
        {
            throw new InvalidOperationException($"BattlefieldCameraController '{Name}' cannot project its viewport onto the battlefield.");
        }

        var cameraX = CameraX;
        leftCameraCenterBound = cameraX - viewLeftX + leftBound;
        rightCameraCenterBound = rightBound - (viewRightX - cameraX);
        if (leftCameraCenterBound > rightCameraCenterBound)
        {
            // The view is wider than the bounds: pin its middle on theirs.
            var pinned = ((leftBound + rightBound) / 2f) - (((viewLeftX + viewRightX) / 2f) - cameraX);
            leftCameraCenterBound = pinned;
            rightCameraCenterBound = pinned;
        }

        cachedCameraAspect = camera.Aspect;
        SetCameraX(ClampToCenterBounds(cameraX));
        keyboardTargetX = ClampToCenterBounds(keyboardTargetX);
    }

    private bool TryProjectViewportEdge(Camera camera, float viewportX, out float worldX) =>
        TryProject(camera.ViewportPointToRay(new Vector2(viewportX, 0.5f)), out worldX);

    private bool TryProjectScreenPoint(Vector2 screenPosition, out float worldX) =>
        TryProject(WokenCamera.ScreenPointToRay(screenPosition), out worldX);

    private bool TryProject(Ray ray, out float worldX)
    {
        if (battlefieldPlane.TryIntersect(ray, out var hit))
        {
            worldX = hit.X;
            return true;
        }

        worldX = 0f;
        return false;
    }

    private float ClampToCenterBounds(float x) => Math.Clamp(x, leftCameraCenterBound, rightCameraCenterBound);

    private void SetCameraX(float x)
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(x, position.Y, position.Z);
    }
}
