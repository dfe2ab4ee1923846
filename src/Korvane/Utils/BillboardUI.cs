using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Utils;

/// <summary>Keeps a world-space UI object turned like the camera, so it always faces the player.</summary>
public sealed class BillboardUI : Component
{
    private Camera? facing;

    /// <summary>Scene reference, optional: without it the scene's main camera is taken when the component wakes.</summary>
    public Camera? MainCamera { get; set; }

    protected override void Awake()
    {
        facing = MainCamera ?? Camera.Main
            ?? throw new InvalidOperationException("BillboardUI '" + Name + "' requires a camera: none is set and the scene has no main camera.");
    }

    // After the updates, so a camera moved this frame is followed in the same frame.
    protected override void LateUpdate()
    {
        if (facing is { IsDestroyed: false } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
