using System.Numerics;
using Korvane.Engine.Input;

namespace Korvane.Tests.Battle.Camera;

/// <summary>A and D move a target at 12 units per second on real time; the camera trails it smoothly.</summary>
public sealed class CameraKeyboardTests
{
    [Theory]
    [InlineData(Key.D, 1f, 6f)] // 30 frames of 1/60 s at 12 units per second
    [InlineData(Key.A, 1f, -6f)]
    [InlineData(Key.D, 0f, 6f)] // the game clock stopped, as during the draft
    [InlineData(Key.A, 3f, -6f)] // the debug speed-up changes nothing
    public void Held_keys_pan_on_unscaled_time(Key key, float timeScale, float expectedX)
    {
        using var rig = new CameraRig().Load();
        rig.Fixture.Runtime.Time.TimeScale = timeScale;

        rig.HoldKey(key, 30);

        Assert.Equal(expectedX, rig.X, 3);
        Assert.Equal((5f, -20f), (rig.Position.Y, rig.Position.Z));
    }

    [Fact]
    public void Dragging_still_pans_while_the_game_clock_is_stopped()
    {
        using var rig = new CameraRig().Load();
        rig.Fixture.Runtime.Time.TimeScale = 0f;

        rig.MouseDrag(new Vector2(320f, 200f), new Vector2(448f, 200f));

        Assert.Equal(-3f, rig.X, 4);
    }

    [Fact]
    public void A_and_D_together_do_not_move()
    {
        using var rig = new CameraRig().Load();
        rig.Input.HoldKey(Key.A);
        rig.Input.HoldKey(Key.D);

        rig.Step(60);

        Assert.Equal(0f, rig.X);
    }

    [Fact]
    public void The_camera_trails_the_target_and_settles_on_it_without_overshooting()
    {
        using var rig = new CameraRig().Load();
        rig.Input.HoldKey(Key.D);
        rig.Step(30);
        var whileHeld = rig.X;
        rig.Input.ReleaseKey(Key.D);

        var positions = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            rig.Step();
            positions.Add(rig.X);
        }

        Assert.InRange(whileHeld, 4f, 5.9f);
        Assert.Equal(6f, positions[^1], 4);
        Assert.All(positions, x => Assert.True(x <= 6f, $"The camera passed its target: {x}."));
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void A_drag_takes_the_keyboard_target_along()
    {
        using var rig = new CameraRig().Load();
        rig.HoldKey(Key.D, 30);
        Assert.Equal(6f, rig.X, 3);

        rig.MouseDrag(new Vector2(320f, 200f), new Vector2(448f, 200f));
        rig.Step(60);

        // Smoothing does not pull the camera back to where the keys had left it.
        Assert.Equal(3f, rig.X, 3);
    }
}
