using System.Numerics;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Presses and releases of keys or buttons in the order the device reported them between frames,
/// handed to the frames at most one per button per frame. Sampling the state once a frame loses
/// a tap whose press and release fall between two frames; here that tap is pressed in one frame
/// (at the pointer position of the press) and released in the next, and two such taps take four
/// frames.
/// </summary>
internal sealed class ButtonTransitions<TButton>
    where TButton : notnull
{
    private readonly Dictionary<TButton, ButtonState> states = new();
    private long recorded;

    /// <summary>
    /// Where the earliest transition handed to this frame happened, or null when the frame got
    /// none and the live pointer applies.
    /// </summary>
    public Vector2? Position { get; private set; }

    /// <summary>Adds a transition; one that leaves the button as it already was is dropped.</summary>
    public void Record(TButton button, bool isDown, Vector2 position = default)
    {
        var state = StateOf(button);
        if (state.Latest == isDown)
        {
            return;
        }

        state.Latest = isDown;
        state.Pending.Enqueue(new Transition(isDown, position, recorded++));
    }

    /// <summary>
    /// For a device that counts presses but not releases: adds the transitions that must have
    /// happened since the last one recorded, for <paramref name="presses"/> presses that leave the
    /// button <paramref name="isDown"/>. Presses and releases alternate, so a press after a press
    /// implies the release between them.
    /// </summary>
    public void Reconcile(TButton button, int presses, bool isDown)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(presses);
        if (presses == 0 && !isDown && !states.ContainsKey(button))
        {
            return;
        }

        var state = StateOf(button);
        while (presses > 0 || state.Latest != isDown)
        {
            if (state.Latest)
            {
                Record(button, false);
            }
            else
            {
                Record(button, true);
                presses = Math.Max(presses - 1, 0);
            }
        }
    }

    /// <summary>Starts a frame: each button with transitions waiting takes the oldest of them.</summary>
    public void Advance()
    {
        Position = null;
        var earliest = long.MaxValue;
        foreach (var state in states.Values)
        {
            state.Pressed = false;
            state.Released = false;
            if (!state.Pending.TryDequeue(out var transition))
            {
                continue;
            }

            state.Down = transition.IsDown;
            state.Pressed = transition.IsDown;
            state.Released = !transition.IsDown;
            if (transition.Order < earliest)
            {
                earliest = transition.Order;
                Position = transition.Position;
            }
        }
    }

    /// <summary>Went down this frame.</summary>
    public bool IsPressed(TButton button) => states.TryGetValue(button, out var state) && state.Pressed;

    /// <summary>Is down this frame.</summary>
    public bool IsDown(TButton button) => states.TryGetValue(button, out var state) && state.Down;

    /// <summary>Went up this frame.</summary>
    public bool IsReleased(TButton button) => states.TryGetValue(button, out var state) && state.Released;

    private ButtonState StateOf(TButton button)
    {
        if (!states.TryGetValue(button, out var state))
        {
            state = new ButtonState();
            states.Add(button, state);
        }

        return state;
    }

    private readonly record struct Transition(bool IsDown, Vector2 Position, long Order);

    private sealed class ButtonState
    {
        public Queue<Transition> Pending { get; } = new();

        /// <summary>The state after every transition recorded, handed out or not.</summary>
        public bool Latest { get; set; }

        /// <summary>The state this frame.</summary>
        public bool Down { get; set; }

        public bool Pressed { get; set; }

        public bool Released { get; set; }
    }
}
