using System.Numerics;

namespace Korvane.Engine.Input;

/// <summary>
/// Input a test writes: what it sets now is what the next frame reads. Pressed and released are
/// derived from the change between frames, as on a real device.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> wantedKeys = new();
    private readonly HashSet<Key> downKeys = new();
    private readonly HashSet<Key> previousKeys = new();
    private readonly HashSet<Key> tapKeys = new();
    private readonly bool[] wantedButtons = new bool[3];
    private readonly bool[] downButtons = new bool[3];
    private readonly bool[] previousButtons = new bool[3];
    private readonly List<TouchPoint> touches = new();
    private Vector2 wantedMouse;
    private float wantedWheel;

    public Vector2 MousePosition { get; private set; }

    public float MouseWheel { get; private set; }

    public int TouchCount => touches.Count;

    /// <summary>Holds a key down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => wantedKeys.Add(key);

    public void ReleaseKey(Key key) => wantedKeys.Remove(key);

    /// <summary>Presses a key for exactly the next frame; it is released in the one after.</summary>
    public void TapKey(Key key)
    {
        wantedKeys.Add(key);
        tapKeys.Add(key);
    }

    public void MoveMouse(Vector2 position) => wantedMouse = position;

    public void HoldMouseButton(MouseButton button) => wantedButtons[(int)button] = true;

    public void ReleaseMouseButton(MouseButton button) => wantedButtons[(int)button] = false;

    public void ScrollWheel(float amount) => wantedWheel += amount;

    public void SetTouches(IEnumerable<TouchPoint> points)
    {
        touches.Clear();
        touches.AddRange(points);
    }

    public void BeginFrame()
    {
        previousKeys.Clear();
        previousKeys.UnionWith(downKeys);
        downKeys.Clear();
        downKeys.UnionWith(wantedKeys);
        foreach (var key in tapKeys)
        {
            wantedKeys.Remove(key);
        }

        tapKeys.Clear();
        Array.Copy(downButtons, previousButtons, downButtons.Length);
        Array.Copy(wantedButtons, downButtons, wantedButtons.Length);
        MousePosition = wantedMouse;
        MouseWheel = wantedWheel;
        wantedWheel = 0f;
    }

    public bool IsKeyPressed(Key key) => downKeys.Contains(key) && !previousKeys.Contains(key);

    public bool IsKeyDown(Key key) => downKeys.Contains(key);

    public bool IsKeyReleased(Key key) => !downKeys.Contains(key) && previousKeys.Contains(key);

    public bool IsMouseButtonPressed(MouseButton button) => downButtons[(int)button] && !previousButtons[(int)button];

    public bool IsMouseButtonDown(MouseButton button) => downButtons[(int)button];

    public bool IsMouseButtonReleased(MouseButton button) => !downButtons[(int)button] && previousButtons[(int)button];

    public TouchPoint GetTouch(int index) => touches[index];
}
