/*
 * Answers input queries with constants, so it holds no state and gives the same results whether or
 * not BeginFrame has run.
 */
using System.Numerics;

namespace Korvane.Engine.Input;

/// <summary>An input source where nothing is ever pressed.</summary>
public sealed class NoInputSource : IInputSource
{
    public Vector2 MousePosition => Vector2.Zero;

    public float MouseWheel => 0f;

    public int TouchCount => 0;

    public void BeginFrame()
    {
    }

    public bool IsKeyPressed(Key key) => false;

    public bool IsKeyDown(Key key) => false;

    public bool IsKeyReleased(Key key) => false;

    public bool IsMouseButtonPressed(MouseButton button) => false;

    public bool IsMouseButtonDown(MouseButton button) => false;

    public bool IsMouseButtonReleased(MouseButton button) => false;

    /// <summary>
    /// TouchCount is 0, so no index is valid, not even 0; a loop bounded by TouchCount never gets
    /// here.
    /// </summary>
    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "No touches.");
}
