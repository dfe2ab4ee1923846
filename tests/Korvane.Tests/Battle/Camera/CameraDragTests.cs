/*
 * Checks how pointer input pans the battlefield camera along x and when a drag reports
 * DragCompleted. Tests load a CameraRig, feed it mouse, touch or key input frame by frame, then
 * read the camera's x and a counter hooked to DragCompleted. Input set on the rig takes effect at
 * the next Step, so the order of setting and stepping decides what the controller sees. The
 * expected numbers share one scale: 64 px is 1 unit of ground, which the default sensitivity turns
 * into 1.5 units of camera travel the opposite way.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Input;

namespace Korvane.Tests.Battle.Camera;

/// <summary>Grab-dragging the battlefield with the mouse or one finger.</summary>
public sealed class CameraDragTests
{
    private static readonly Vector2 Start = new(320f, 200f);

    [Theory]
    [InlineData(1.5f, 128f, -3f)] // 128 px is 2 units of ground; the camera goes the other way, 1.5 times as far
    [InlineData(1.5f, -128f, 3f)]
    [InlineData(1f, 256f, -4f)]
    [InlineData(0.5f, -64f, 0.5f)]
    public void The_ground_follows_the_pointer_scaled_by_the_sensitivity(float sensitivity, float pixels, float cameraMove)
    {
        using var rig = new CameraRig(() => new BattlefieldCameraController { DragSensitivity = sensitivity }).Load();

        // The path has two steps, so the result must be the sum of both and not just the last one.
        // The extra 7 px of height must leave y and z alone.
        rig.MouseDrag(Start, Start + new Vector2(pixels / 2f, 0f), Start + new Vector2(pixels, 7f));

        Assert.Equal(cameraMove, rig.X, 4);
        Assert.Equal((5f, -20f), (rig.Position.Y, rig.Position.Z));
    }

    [Fact]
    public void A_drag_that_starts_over_the_hud_does_not_pan()
    {
        using var rig = new CameraRig().Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        rig.MouseDrag(CameraRig.HudPoint, CameraRig.HudPoint + new Vector2(300f, 0f), CameraRig.HudPoint + new Vector2(500f, 0f));

        Assert.Equal(0f, rig.X);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_drag_that_later_passes_over_the_hud_goes_on()
    {
        using var rig = new CameraRig().Load();
        // Starts 320 px left of the HUD point, so the press lands outside the HUD and only later
        // steps touch it. The HUD is tested at the press, not on each move: 320 + 64 = 384 px all
        // count, giving 6 × 1.5 = 9 units.
        var from = new Vector2(CameraRig.HudPoint.X - 320f, CameraRig.HudPoint.Y);

        rig.MouseDrag(from, CameraRig.HudPoint, CameraRig.HudPoint + new Vector2(64f, 0f));

        // 384 px is 6 units of ground.
        Assert.Equal(-9f, rig.X, 4);
    }

    /// <summary>
    /// The ways a held drag can end. Release is the one expected to raise DragCompleted; the lock
    /// and reset cases drop the drag while the button is still down.
    /// </summary>
    public enum Ending
    {
        Release,
        ReleaseAfterTap,
        CinematicLock,
        TargetingLock,
        DraftLock,
        Reset,
    }

    [Theory]
    [InlineData(Ending.Release, 1)]
    [InlineData(Ending.ReleaseAfterTap, 0)]
    [InlineData(Ending.CinematicLock, 0)]
    [InlineData(Ending.TargetingLock, 0)]
    [InlineData(Ending.DraftLock, 0)]
    [InlineData(Ending.Reset, 0)]
    public void Only_a_moved_drag_released_by_its_pointer_reports_completion(Ending ending, int expected)
    {
        using var rig = new CameraRig().Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        rig.Input.MoveMouse(Start);
        rig.Input.HoldMouseButton(MouseButton.Left);
        rig.Step();
        // A tap skips the move, so its release finds a drag that never panned and must stay
        // silent.
        if (ending != Ending.ReleaseAfterTap)
        {
            rig.Input.MoveMouse(Start + new Vector2(64f, 0f));
            rig.Step();
        }

        switch (ending)
        {
            case Ending.CinematicLock:
                // The lock is set and cleared with no frame in between, so the setter itself has
                // to drop the drag. A controller that only looked at the lock once per frame would
                // miss it and carry on.
                rig.Controller.SetCinematicInputLocked(true);
                rig.Controller.SetCinematicInputLocked(false);
                break;
            case Ending.TargetingLock:
                rig.Controller.SetTargetingInputLocked(true);
                rig.Controller.SetTargetingInputLocked(false);
                break;
            case Ending.DraftLock:
                rig.Controller.SetDraftInputLocked(true);
                rig.Controller.SetDraftInputLocked(false);
                break;
            case Ending.Reset:
                rig.Controller.ResetInputState();
                break;
        }

        if (ending is not (Ending.Release or Ending.ReleaseAfterTap))
        {
            // Moving on after the drag was dropped must not pan either.
            var x = rig.X;
            // The button is still held and the pointer moves another 192 px. If the drag had
            // survived, this would pan by 4.5 units.
            rig.Input.MoveMouse(Start + new Vector2(256f, 0f));
            rig.Step();
            Assert.Equal(x, rig.X);
        }

        // The release comes after the drag was dropped in the lock and reset cases, so it must not
        // be taken for the end of a valid drag.
        rig.Input.ReleaseMouseButton(MouseButton.Left);
        rig.Step(2);

        Assert.Equal(expected, completed);
    }

    [Fact]
    public void A_drag_whose_steps_never_move_raises_nothing()
    {
        using var rig = new CameraRig().Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        // The pointer does move, but only 40 px down and back. With no horizontal travel there is
        // no pan, and so no completion.
        rig.MouseDrag(Start, Start, Start + new Vector2(0f, 40f), Start);

        Assert.Equal(0, completed);
        Assert.Equal(0f, rig.X);
    }

    [Fact]
    public void Pushing_against_a_bound_counts_as_a_moved_drag()
    {
        // x = 14 is already the right limit, because the view's edge then meets the bound at 24.
        using var rig = new CameraRig(cameraPosition: new Vector3(14f, 5f, -20f)).Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        // 200 px to the left asks for about 4.7 units to the right, and clamping eats all of it.
        // Completion must therefore depend on the requested movement, not on whether the camera's
        // x changed.
        rig.MouseDrag(Start, Start - new Vector2(200f, 0f));

        Assert.Equal(14f, rig.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void One_finger_drags_and_completes_when_it_lifts()
    {
        using var rig = new CameraRig().Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;

        // SetTouches replaces the whole set of fingers for the next frame: the same id continues a
        // touch, and an empty call lifts it. The first frame only anchors the drag; the two 64 px
        // moves then pan 1.5 units each.
        rig.SetTouches(new TouchPoint(3, Start));
        rig.Step();
        rig.SetTouches(new TouchPoint(3, Start + new Vector2(64f, 0f)));
        rig.Step();
        rig.SetTouches(new TouchPoint(3, Start + new Vector2(128f, 0f)));
        rig.Step();
        Assert.Equal(0, completed);
        rig.SetTouches();
        rig.Step();

        Assert.Equal(-3f, rig.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_second_finger_cancels_the_drag_without_completion()
    {
        using var rig = new CameraRig().Load();
        var completed = 0;
        rig.Controller.DragCompleted += () => completed++;
        rig.SetTouches(new TouchPoint(0, Start));
        rig.Step();
        rig.SetTouches(new TouchPoint(0, Start + new Vector2(64f, 0f)));
        rig.Step();
        var x = rig.X;

        // The first finger moves another 64 px in the very frame the second one lands. That move
        // must not pan either, so the finger count has to be checked before the movement is
        // applied.
        rig.SetTouches(new TouchPoint(0, Start + new Vector2(128f, 0f)), new TouchPoint(1, Start + new Vector2(0f, 200f)));
        rig.Step();
        // Back to one finger, but the cancelled drag does not resume: x stays at -1.5 until a new
        // touch begins.
        rig.SetTouches(new TouchPoint(0, Start + new Vector2(256f, 0f)));
        rig.Step();
        rig.SetTouches();
        rig.Step();

        Assert.Equal(-1.5f, x, 4);
        Assert.Equal(x, rig.X);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_touch_that_starts_on_the_hud_does_not_pan()
    {
        using var rig = new CameraRig().Load();

        rig.SetTouches(new TouchPoint(0, CameraRig.HudPoint));
        rig.Step();
        // The finger leaves its starting point by 400 px, which would pan by more than 9 units if
        // the touch were adopted once under way.
        rig.SetTouches(new TouchPoint(0, CameraRig.HudPoint + new Vector2(400f, 0f)));
        rig.Step();
        rig.SetTouches();
        rig.Step();

        Assert.Equal(0f, rig.X);
    }

    [Fact]
    public void A_finger_held_through_a_lock_does_not_start_a_drag_when_it_is_released()
    {
        using var rig = new CameraRig().Load();
        rig.Controller.SetCinematicInputLocked(true);
        // The finger lands while the lock is on, so its beginning is never accepted as a drag.
        // Clearing the lock does not make the later 128 px move count, since a drag needs a fresh
        // press.
        rig.SetTouches(new TouchPoint(0, Start));
        rig.Step();

        rig.Controller.SetCinematicInputLocked(false);
        rig.SetTouches(new TouchPoint(0, Start + new Vector2(128f, 0f)));
        rig.Step();

        Assert.False(rig.Controller.IsInputLocked);
        Assert.Equal(0f, rig.X);
    }

    [Theory]
    [InlineData("cinematic")]
    [InlineData("targeting")]
    [InlineData("draft")]
    public void While_any_lock_is_set_neither_drags_nor_keys_pan(string lockName)
    {
        using var rig = new CameraRig().Load();
        // Unknown names fall through to the draft lock, so a new lock needs its own arm here or
        // its case would quietly test the wrong one.
        Action<bool> setLock = lockName switch
        {
            "cinematic" => rig.Controller.SetCinematicInputLocked,
            "targeting" => rig.Controller.SetTargetingInputLocked,
            _ => rig.Controller.SetDraftInputLocked,
        };

        setLock(true);
        Assert.True(rig.Controller.IsInputLocked);
        // Without the lock, this drag and half a second of D would both move the camera. A result
        // of exactly 0 shows that neither got through.
        rig.MouseDrag(Start, Start + new Vector2(200f, 0f));
        rig.HoldKey(Key.D, 30);
        Assert.Equal(0f, rig.X);

        setLock(false);
        Assert.False(rig.Controller.IsInputLocked);
        // A fresh drag pans by the usual 3 units, so nothing entered during the lock was stored up
        // and applied afterwards.
        rig.MouseDrag(Start, Start + new Vector2(128f, 0f));
        Assert.Equal(-3f, rig.X, 4);
    }

    [Fact]
    public void The_locks_are_independent()
    {
        using var rig = new CameraRig().Load();

        rig.Controller.SetCinematicInputLocked(true);
        rig.Controller.SetDraftInputLocked(true);
        // Clearing one lock must not clear the other: IsInputLocked stays true as long as the
        // draft lock is set.
        rig.Controller.SetCinematicInputLocked(false);
        rig.MouseDrag(Start, Start + new Vector2(128f, 0f));

        Assert.True(rig.Controller.IsInputLocked);
        Assert.Equal(0f, rig.X);
    }
}
