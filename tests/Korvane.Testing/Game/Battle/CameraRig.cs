using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// A headless battle camera at 1280x720 over the ground plane, with an event system and one HUD
/// panel in the middle of the screen. The default view is orthographic and exactly 20 units wide,
/// so a screen pixel column px sees the ground at camera x + (px / 1280 - 0.5) * 20.
/// Use it for the battlefield camera's drag, keys, focus and bounds without a battle.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public const string CameraName = "Battle Camera";
    public const float ViewWidth = 20f;
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// <summary>The HUD panel's middle; it spans 133 pixels around it on either axis.</summary>
    public static readonly Vector2 HudPoint = new(640f, 360f);

    public CameraRig(
        Func<BattlefieldCameraController>? create = null,
        Action<Engine.Rendering.Camera>? setUpCamera = null,
        Vector3? cameraPosition = null,
        bool withEventSystem = true,
        bool withCamera = true,
        bool active = true)
    {
        Fixture = new SceneFixture();
        Fixture.Host.Renderer.ScreenWidth = ScreenWidth;
        Fixture.Host.Renderer.ScreenHeight = ScreenHeight;
        Fixture.Runtime.Scenes.Register("CameraTest", () =>
        {
            var eventSystem = withEventSystem ? new GameObject("EventSystem").AddComponent<EventSystem>() : null;
            var canvas = new GameObject("Hud");
            var canvasRect = canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var panel = RectTransform.Create("Panel", canvasRect.Transform);
            panel.SizeDelta = new Vector2(200f, 200f);
            panel.GameObject.AddComponent<Image>();

            var cameraObject = new GameObject(CameraName);
            cameraObject.Transform.Position = cameraPosition ?? new Vector3(0f, 5f, -20f);
            cameraObject.SetActive(active);
            if (withCamera)
            {
                var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
                camera.Projection = CameraProjection.Orthographic;
                camera.OrthographicSize = ViewWidth / 2f * ScreenHeight / ScreenWidth;
                setUpCamera?.Invoke(camera);
            }

            var controller = create?.Invoke() ?? new BattlefieldCameraController();
            controller.EventSystem = eventSystem;
            Controller = cameraObject.AddComponent(controller);
        });
    }

    public SceneFixture Fixture { get; }

    public BattlefieldCameraController Controller { get; private set; } = null!;

    public ScriptedInputSource Input => Fixture.Input;

    public float X => Controller.Transform.Position.X;

    public Vector3 Position => Controller.Transform.Position;

    /// <summary>Builds the scene; the components wake at the end of the build.</summary>
    public CameraRig Load()
    {
        Fixture.LoadScene("CameraTest");
        return this;
    }

    public void Step(int frames = 1) => Fixture.Step(frames);

    /// <summary>Presses the left button at the first point, moves through the others one frame each, releases at the last.</summary>
    public void MouseDrag(params Vector2[] points)
    {
        Input.MoveMouse(points[0]);
        Input.HoldMouseButton(MouseButton.Left);
        Step();
        foreach (var point in points.Skip(1))
        {
            Input.MoveMouse(point);
            Step();
        }

        Input.ReleaseMouseButton(MouseButton.Left);
        Step();
    }

    /// <summary>Holds a key for a number of frames, then releases it and lets the camera settle.</summary>
    public void HoldKey(Key key, int frames, int settleFrames = 120)
    {
        Input.HoldKey(key);
        Step(frames);
        Input.ReleaseKey(key);
        Step(settleFrames);
    }

    public void SetTouches(params TouchPoint[] touches) => Input.SetTouches(touches);

    public void Dispose() => Fixture.Dispose();
}
