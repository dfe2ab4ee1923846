/*
 * Checks that the camera controller refuses a bad setup, both when it wakes and when new bounds
 * are applied later. Faults at wake-up surface as logged exceptions during Load, while
 * ApplyHorizontalBounds throws straight to its caller. In the second case the old bounds and
 * position must survive, and the call is refused until the camera has woken.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Camera;

/// <summary>A misconfigured camera says what is wrong with its own message.</summary>
public sealed class CameraValidationTests
{
    /// <summary>
    /// Each value breaks one part of an otherwise working rig, so the logged message can only come
    /// from that part.
    /// </summary>
    public enum Fault
    {
        EqualBounds,
        ReversedBounds,
        NoEventSystem,
        NoCamera,
        LooksAtTheSky,
    }

    [Theory]
    [InlineData(Fault.EqualBounds, "BattlefieldCameraController 'Battle Camera' requires ordered horizontal bounds.")]
    [InlineData(Fault.ReversedBounds, "BattlefieldCameraController 'Battle Camera' requires ordered horizontal bounds.")]
    [InlineData(Fault.NoEventSystem, "BattlefieldCameraController 'Battle Camera' requires its UI event system reference.")]
    [InlineData(Fault.NoCamera, "BattlefieldCameraController 'Battle Camera' requires a camera on its own object.")]
    [InlineData(Fault.LooksAtTheSky, "BattlefieldCameraController 'Battle Camera' cannot project its viewport onto the battlefield.")]
    public void A_broken_camera_fails_to_wake_with_its_message(Fault fault, string message)
    {
        // A null factory or camera setup leaves the rig's defaults in place, so only the chosen
        // fault differs from a good camera.
        using var rig = new CameraRig(
            fault switch
            {
                Fault.EqualBounds => () => new BattlefieldCameraController { LeftBound = 5f, RightBound = 5f },
                Fault.ReversedBounds => () => new BattlefieldCameraController { LeftBound = 10f, RightBound = -10f },
                _ => null,
            },
            fault == Fault.LooksAtTheSky ? camera => camera.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f) : null,
            withEventSystem: fault != Fault.NoEventSystem,
            withCamera: fault != Fault.NoCamera);
        // Must come before Load, because the camera wakes there and its exception goes to the log
        // instead of reaching the test.
        rig.Fixture.ExpectLoggedException<InvalidOperationException>(message);

        rig.Load();

        var logged = Assert.Single(rig.Fixture.Log, e => e.Level == LogLevel.Exception);
        Assert.Equal(message, logged.Exception!.Message);
    }

    /// <summary>
    /// Covers equal, reversed and NaN bounds. NaN compares false with everything, so a check for
    /// "minimum &gt;= maximum" alone would accept it.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(6f, 5f)]
    [InlineData(float.NaN, 5f)]
    [InlineData(-5f, float.NaN)]
    public void Unordered_bounds_are_refused_and_change_nothing(float minimumX, float maximumX)
    {
        // Starts at 10, away from the centre and inside the default range, so a refused call that
        // still moved or clamped the camera would show.
        using var rig = new CameraRig(cameraPosition: new Vector3(10f, 5f, -20f)).Load();

        var error = Assert.Throws<ArgumentException>(() => rig.Controller.ApplyHorizontalBounds(minimumX, maximumX));

        Assert.Equal("Horizontal camera bounds must be ordered.", error.Message);
        Assert.Equal((-24f, 24f), (rig.Controller.LeftBound, rig.Controller.RightBound));
        Assert.Equal(10f, rig.X);
    }

    [Fact]
    public void Bounds_cannot_be_applied_before_the_camera_woke()
    {
        // An inactive object does not wake on Load, so BattleCamera is still null and there is no
        // camera to compute limits from.
        using var rig = new CameraRig(active: false).Load();

        var error = Assert.Throws<InvalidOperationException>(() => rig.Controller.ApplyHorizontalBounds(-10f, 10f));

        Assert.Equal("ApplyHorizontalBounds can only be called after BattlefieldCameraController 'Battle Camera' woke.", error.Message);
        Assert.Null(rig.Controller.BattleCamera);
    }
}
