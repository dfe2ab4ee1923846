using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Raylib_cs;
using MouseButton = Korvane.Engine.Input.MouseButton;
using Rl = Raylib_cs.Raylib;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and touch input, which Raylib polls when a frame ends.
/// Every press counts however short: mouse buttons are heard event by event and keys through
/// Raylib's queue of key presses, and each frame takes at most one press or release per button,
/// so a tap made between two frames is pressed in one and released in the next.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylibKey = Keys.ToDictionary(ToRaylib);
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly ButtonTransitions<Key> keys = new();
    private readonly ButtonTransitions<MouseButton> buttons = new();
    private readonly Dictionary<Key, int> keyPresses = new();
    private readonly bool hearsMouseEvents;
    private Vector2 mousePosition;

    /// <summary>Needs the open window: it starts hearing its mouse buttons at once.</summary>
    public unsafe RaylibInput()
    {
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("Open the RaylibWindow before the RaylibInput: input is read from its window.");
        }

        // GLFW is only found inside raylib's library on Linux; elsewhere the game still runs,
        // reading the buttons once a frame, and says what that costs.
        hearsMouseEvents = OperatingSystem.IsLinux();
        if (hearsMouseEvents)
        {
            MouseButtonHook.Install((nint)Rl.GetWindowHandle(), OnMouseButton);
        }
        else
        {
            Log.Warning("Mouse buttons are read once a frame on this system; a click shorter than a frame may be missed.");
        }
    }

    /// <summary>Where the pointer was at this frame's press or release, else where it is now.</summary>
    public Vector2 MousePosition => mousePosition;

    public float MouseWheel => Rl.GetMouseWheelMove();

    public int TouchCount => Rl.GetTouchPointCount();

    public void BeginFrame()
    {
        keyPresses.Clear();
        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (KeysByRaylibKey.TryGetValue((KeyboardKey)code, out var key))
            {
                keyPresses[key] = keyPresses.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var key in Keys)
        {
            keys.Reconcile(key, keyPresses.GetValueOrDefault(key), Rl.IsKeyDown(ToRaylib(key)));
        }

        if (!hearsMouseEvents)
        {
            foreach (var button in MouseButtons)
            {
                var code = (Raylib_cs.MouseButton)(int)button;
                buttons.Reconcile(button, Rl.IsMouseButtonPressed(code) ? 1 : 0, Rl.IsMouseButtonDown(code));
            }
        }

        keys.Advance();
        buttons.Advance();
        mousePosition = buttons.Position ?? Rl.GetMousePosition();
    }

    public bool IsKeyPressed(Key key) => keys.IsPressed(key);

    public bool IsKeyDown(Key key) => keys.IsDown(key);

    public bool IsKeyReleased(Key key) => keys.IsReleased(key);

    public bool IsMouseButtonPressed(MouseButton button) => buttons.IsPressed(button);

    public bool IsMouseButtonDown(MouseButton button) => buttons.IsDown(button);

    public bool IsMouseButtonReleased(MouseButton button) => buttons.IsReleased(button);

    public TouchPoint GetTouch(int index)
    {
        var count = TouchCount;
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} touches this frame.");
        }

        return new TouchPoint(Rl.GetTouchPointId(index), Rl.GetTouchPosition(index));
    }

    /// <summary>GLFW numbers buttons as Raylib does: left, right, middle, then extra buttons the game does not read.</summary>
    internal static MouseButton? FromGlfw(int button) => button switch
    {
        0 => MouseButton.Left,
        1 => MouseButton.Right,
        2 => MouseButton.Middle,
        _ => null,
    };

    /// <summary>Called by GLFW while Raylib polls, after Raylib took in the event, so the pointer is where the event happened.</summary>
    private void OnMouseButton(int glfwButton, bool isDown)
    {
        if (FromGlfw(glfwButton) is { } button)
        {
            buttons.Record(button, isDown, Rl.GetMousePosition());
        }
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
}
