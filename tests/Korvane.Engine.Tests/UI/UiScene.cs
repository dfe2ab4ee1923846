/*
 * Sets up the canvas that UI tests build on and turns canvas points into mouse input. Rect, Image
 * and Button create objects under the canvas or a given parent, each building on the one before.
 * Click and Drag convert their points with ScreenOf and pass them to the fixture. The scene owns
 * its fixture, so a test must dispose it.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Engine.Tests.UI;

/// <summary>A headless engine with one screen canvas and an event system, and points given in canvas units.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        Fixture = new SceneFixture();
        // The window size is set before the canvas is created, so the canvas never exists at
        // another size.
        Fixture.Host.Renderer.ScreenWidth = width;
        Fixture.Host.Renderer.ScreenHeight = height;
        var root = new GameObject("Canvas");
        CanvasRect = root.AddComponent<RectTransform>();
        Canvas = root.AddComponent<Canvas>();
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public SceneFixture Fixture { get; }

    public Canvas Canvas { get; }

    public RectTransform CanvasRect { get; }

    public EventSystem EventSystem { get; }

    public ScriptedInputSource Input => Fixture.Input;

    public RectTransform Rect(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        // Without a parent the new rectangle goes directly under the canvas.
        var rect = RectTransform.Create(name, (parent ?? CanvasRect).Transform);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public Image Image(string name, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        Rect(name, position, size, parent).GameObject.AddComponent<Image>();

    public Button Button(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        // The image and the button share one GameObject, so the button has a graphic of its own.
        var image = Image(name, position, size, parent);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen pixel of a point of the canvas (canvas units, origin at the centre, y up).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint)
    {
        var renderer = Fixture.Host.Renderer;
        var scale = Canvas.ScaleFactorFor(renderer.ScreenWidth, renderer.ScreenHeight);
        // Screen y grows downwards, hence the minus. At 1280 x 720 the scale is 2/3, so (30, 60)
        // becomes (640 + 20, 360 - 40) = (660, 320).
        return new Vector2((renderer.ScreenWidth / 2f) + (canvasPoint.X * scale), (renderer.ScreenHeight / 2f) - (canvasPoint.Y * scale));
    }

    public void Click(Vector2 canvasPoint) => Fixture.Click(ScreenOf(canvasPoint));

    /// <summary>Presses at the first point, moves through the others one frame each, releases at the last.</summary>
    public void Drag(params Vector2[] canvasPoints)
    {
        // Needs at least one point; an empty list throws here. A single point gives a press and
        // release in place.
        Input.MoveMouse(ScreenOf(canvasPoints[0]));
        Input.HoldMouseButton(MouseButton.Left);
        // Each change gets a frame of its own, so press, moves and release are seen one after
        // another: three points take four frames.
        Fixture.Step();
        foreach (var point in canvasPoints.Skip(1))
        {
            Input.MoveMouse(ScreenOf(point));
            Fixture.Step();
        }

        Input.ReleaseMouseButton(MouseButton.Left);
        Fixture.Step();
    }

    public void Dispose() => Fixture.Dispose();
}
