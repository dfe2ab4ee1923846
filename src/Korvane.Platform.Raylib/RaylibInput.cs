using System.Numerics;
using Korvane.Engine.Input;
using Raylib_cs;
using MouseButton = Korvane.Engine.Input.MouseButton;
using Rl = Raylib_cs.Raylib;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Korvane.Platform.Raylib;

/// <summary>Reads the window's keyboard, mouse and touch state, which Raylib polls when a frame ends.</summary>
public sealed class RaylibInput : IInputSource
{
    public Vector2 MousePosition => Rl.GetMousePosition();

    public float MouseWheel => Rl.GetMouseWheelMove();

    public int TouchCount => Rl.GetTouchPointCount();

    public void BeginFrame()
    {
    }

    public bool IsKeyPressed(Key key) => key != Key.None && Rl.IsKeyPressed(ToRaylib(key));

    public bool IsKeyDown(Key key) => key != Key.None && Rl.IsKeyDown(ToRaylib(key));

    public bool IsKeyReleased(Key key) => key != Key.None && Rl.IsKeyReleased(ToRaylib(key));

    public bool IsMouseButtonPressed(MouseButton button) => Rl.IsMouseButtonPressed(ToRaylib(button));

    public bool IsMouseButtonDown(MouseButton button) => Rl.IsMouseButtonDown(ToRaylib(button));

    public bool IsMouseButtonReleased(MouseButton button) => Rl.IsMouseButtonReleased(ToRaylib(button));

    public TouchPoint GetTouch(int index)
    {
        var count = TouchCount;
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} touches this frame.");
        }

        return new TouchPoint(Rl.GetTouchPointId(index), Rl.GetTouchPosition(index));
    }

    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "The key has no Raylib key code."),
    };

    internal static RlMouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Left => RlMouseButton.Left,
        MouseButton.Right => RlMouseButton.Right,
        MouseButton.Middle => RlMouseButton.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "The mouse button has no Raylib code."),
    };
}
