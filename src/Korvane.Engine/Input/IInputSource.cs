using System.Numerics;

namespace Korvane.Engine.Input;

/// <summary>
/// The input of one frame. The engine calls <see cref="BeginFrame"/> first thing each frame;
/// every query afterwards answers for that frame.
/// </summary>
public interface IInputSource
{
    void BeginFrame();

    /// <summary>Went down this frame.</summary>
    bool IsKeyPressed(Key key);

    /// <summary>Is down now.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Went up this frame.</summary>
    bool IsKeyReleased(Key key);

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    Vector2 MousePosition { get; }

    bool IsMouseButtonPressed(MouseButton button);

    bool IsMouseButtonDown(MouseButton button);

    bool IsMouseButtonReleased(MouseButton button);

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    float MouseWheel { get; }

    int TouchCount { get; }

    TouchPoint GetTouch(int index);
}
