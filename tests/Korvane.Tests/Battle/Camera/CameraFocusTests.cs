/*
 * Checks FocusOnX, which clamps the wanted x to the camera's current range and returns a tween
 * that moves there. The tests step the rig past the tween's duration and read the final x. They
 * also cover the keyboard target, which must move with the camera, and refused durations.
 */
using Korvane.Engine.Input;
using Korvane.Engine.Tweening;

namespace Korvane.Tests.Battle.Camera;

/// <summary>Cinematics and tutorials move the camera with an eased tween to any x within its range.</summary>
public sealed class CameraFocusTests
{
    [Theory]
    [InlineData(1000f, 14f)]
    [InlineData(-1000f, -14f)]
    [InlineData(5f, 5f)]
    public void Focus_moves_to_the_clamped_x_and_stays_there(float worldX, float expectedX)
    {
        using var rig = new CameraRig().Load();

        var tween = rig.Controller.FocusOnX(worldX, 0.75f);
        Assert.Equal(Ease.InOutSine, tween.Ease);
        Assert.False(tween.IsUnscaled);
        // 0.75 s is 45 frames, so 23 is about halfway and the next 30 run past the end.
        rig.Step(23);
        Assert.InRange(rig.X, MathF.Min(0f, expectedX), MathF.Max(0f, expectedX));
        rig.Step(30);

        Assert.True(tween.IsComplete);
        Assert.Equal(expectedX, rig.X, 4);
        Assert.Equal((5f, -20f), (rig.Position.Y, rig.Position.Z));

        // The keyboard target went along: later frames and keys start from there.
        rig.Step(60);
        Assert.Equal(expectedX, rig.X, 4);
        rig.HoldKey(Key.A, 10);
        // Ten frames of A are 10/60 × 12 = 2 units: 14 becomes 12 and 5 becomes 3, while -14 is
        // already the limit and stays.
        Assert.Equal(Math.Max(-14f, expectedX - 2f), rig.X, 3);
    }

    [Fact]
    public void Focus_uses_bounds_of_a_screen_shape_changed_this_frame()
    {
        using var rig = new CameraRig().Load();
        rig.Fixture.Host.Renderer.ScreenWidth = 1920;

        // No frame runs between the resize and this call, so the limits must be worked out inside
        // it. The wider view stops at 9 instead of 14.
        rig.Controller.FocusOnX(1000f, 0.5f);
        rig.Step(40);

        Assert.Equal(9f, rig.X, 4);
    }

    /// <summary>
    /// NaN fails every comparison, so a plain "duration &lt;= 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Focus_needs_a_positive_duration(float duration)
    {
        using var rig = new CameraRig().Load();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Controller.FocusOnX(3f, duration));

        Assert.Equal("duration", error.ParamName);
        // Only the start is compared because the exception appends the parameter name and value to
        // its message.
        Assert.StartsWith("Focus duration must be positive.", error.Message, StringComparison.Ordinal);
        Assert.Equal(0f, rig.X);
    }
}
