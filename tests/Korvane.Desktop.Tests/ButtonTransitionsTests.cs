using System.Numerics;
using Korvane.Engine.Input;
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

public sealed class ButtonTransitionsTests
{
    private static readonly Vector2 PressPoint = new(300f, 620f);
    private static readonly Vector2 ReleasePoint = new(304f, 618f);

    /// <summary>
    /// Each case: what the device reported before each frame ('+' down, '-' up, in order), and what
    /// each frame then reads for the button.
    /// </summary>
    public static TheoryData<string[], string[]> Reports => new()
    {
        // A click between two frames.
        { ["+-", "", ""], ["pressed", "released", "up"] },

        // Two clicks between two frames take four.
        { ["+-+-", "", "", "", ""], ["pressed", "released", "pressed", "released", "up"] },

        // A press held over frames.
        { ["+", "", "-", ""], ["pressed", "held", "released", "up"] },

        // A click arriving while the last one is still being handed out waits its turn.
        { ["+-", "+-", "", "", ""], ["pressed", "released", "pressed", "released", "up"] },

        // Reports that change nothing (a release never pressed, a second press) are dropped.
        { ["-", "++", "", "-"], ["up", "pressed", "held", "released"] },
    };

    /// <summary>Each case: the key's state before, then the presses counted and whether it is down now.</summary>
    public static TheoryData<bool, int, bool, string[]> Reconciled => new()
    {
        // A tap between two frames: one press, up again.
        { false, 1, false, ["pressed", "released", "up"] },
        { false, 1, true, ["pressed", "held"] },
        { false, 2, false, ["pressed", "released", "pressed", "released", "up"] },
        { false, 0, false, ["up"] },

        // Down without a press counted: the press was lost, the key is down all the same.
        { false, 0, true, ["pressed", "held"] },
        { true, 0, true, ["held"] },
        { true, 0, false, ["released", "up"] },

        // Released and pressed again between two frames.
        { true, 1, true, ["released", "pressed", "held"] },
        { true, 1, false, ["released", "pressed", "released", "up"] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Every_reported_press_and_release_reaches_a_frame_of_its_own(string[] reports, string[] expected)
    {
        var transitions = new ButtonTransitions<MouseButton>();
        var read = new List<string>();

        foreach (var report in reports)
        {
            foreach (var change in report)
            {
                transitions.Record(MouseButton.Left, change == '+', PressPoint);
            }

            transitions.Advance();
            read.Add(Read(transitions, MouseButton.Left));
        }

        Assert.Equal(expected, read);
    }

    [Theory]
    [MemberData(nameof(Reconciled))]
    public void Counted_presses_and_the_state_now_give_the_presses_and_releases_between(bool wasDown, int presses, bool isDown, string[] expected)
    {
        var transitions = new ButtonTransitions<Key>();
        if (wasDown)
        {
            transitions.Record(Key.X, true);
            transitions.Advance();
        }

        var read = new List<string>();
        transitions.Reconcile(Key.X, presses, isDown);
        foreach (var _ in expected)
        {
            transitions.Advance();
            read.Add(Read(transitions, Key.X));

            // Later frames count no presses and find the key as it is now.
            transitions.Reconcile(Key.X, 0, isDown);
        }

        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_click_between_frames_reads_the_pointer_where_it_was_pressed_then_where_released()
    {
        var transitions = new ButtonTransitions<MouseButton>();
        transitions.Record(MouseButton.Left, true, PressPoint);
        transitions.Record(MouseButton.Left, false, ReleasePoint);

        transitions.Advance();
        Assert.True(transitions.IsPressed(MouseButton.Left));
        Assert.Equal(PressPoint, transitions.Position);

        transitions.Advance();
        Assert.True(transitions.IsReleased(MouseButton.Left));
        Assert.Equal(ReleasePoint, transitions.Position);

        // Nothing left to hand out: the live pointer applies.
        transitions.Advance();
        Assert.Null(transitions.Position);
    }

    [Fact]
    public void Buttons_take_their_own_turns_and_the_frame_points_where_its_first_change_happened()
    {
        var rightPoint = new Vector2(900f, 200f);
        var transitions = new ButtonTransitions<MouseButton>();
        transitions.Record(MouseButton.Right, true, rightPoint);
        transitions.Record(MouseButton.Left, true, PressPoint);
        transitions.Record(MouseButton.Left, false, ReleasePoint);
        transitions.Record(MouseButton.Right, false, rightPoint);

        transitions.Advance();
        Assert.Equal(("pressed", "pressed"), (Read(transitions, MouseButton.Left), Read(transitions, MouseButton.Right)));
        Assert.Equal(rightPoint, transitions.Position);

        transitions.Advance();
        Assert.Equal(("released", "released"), (Read(transitions, MouseButton.Left), Read(transitions, MouseButton.Right)));
        Assert.Equal(ReleasePoint, transitions.Position);
        Assert.Equal("up", Read(transitions, MouseButton.Middle));
    }

    private static string Read<TButton>(ButtonTransitions<TButton> transitions, TButton button)
        where TButton : notnull
    {
        var pressed = transitions.IsPressed(button);
        var released = transitions.IsReleased(button);
        var down = transitions.IsDown(button);
        Assert.False(pressed && released, "A button cannot be pressed and released in the same frame.");
        Assert.False(pressed && !down, "A button pressed this frame is down.");
        Assert.False(released && down, "A button released this frame is up.");
        return pressed ? "pressed" : released ? "released" : down ? "held" : "up";
    }
}
