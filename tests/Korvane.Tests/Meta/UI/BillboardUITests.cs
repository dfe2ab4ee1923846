/*
 * Tests that a world-space canvas takes on the rotation of a camera: the one set on it, or
 * otherwise the scene's main camera. NewBillboard assembles the canvas under a turned holder, a
 * step of the fixture runs the frame, and world rotations are compared afterwards. With no camera
 * at all the failure appears in the fixture's log when the component wakes.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;
using Korvane.Utils;

namespace Korvane.Tests.Meta.UI;

public sealed class BillboardUITests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_world_canvas_turns_like_the_main_camera_even_when_the_camera_turns_during_the_updates()
    {
        var camera = NewCamera("MainCamera", new Vector3(15f, 0f, 0f));
        var billboard = NewBillboard(null);

        // Made after the billboard, so it updates after it: only a late turn catches this frame's move.
        var turner = new GameObject("Turner").AddComponent<CameraTurner>();
        turner.Camera = camera;
        fixture.Step();

        AssertSameRotation(camera.Transform.Rotation, billboard.Transform.Rotation);
        // Proves that the turner really ran; with a camera standing still, the comparison above
        // would also pass for a billboard that turns too early.
        Assert.NotEqual(new Vector3(15f, 0f, 0f), camera.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_camera_set_on_it_wins_over_the_main_camera()
    {
        NewCamera("MainCamera", new Vector3(15f, 0f, 0f));
        var side = NewCamera("SideCamera", new Vector3(0f, 40f, 0f));
        // Leaves the first camera as the only main one, so the two candidates differ in both role
        // and angle.
        side.IsMain = false;

        var billboard = NewBillboard(side);
        fixture.Step();

        AssertSameRotation(side.Transform.Rotation, billboard.Transform.Rotation);
    }

    [Fact]
    public void Without_any_camera_it_says_so_when_it_wakes()
    {
        const string Message = "BillboardUI 'Label' requires a camera: none is set and the scene has no main camera.";
        fixture.ExpectLoggedException<InvalidOperationException>(Message);

        NewBillboard(null);

        Assert.Contains(fixture.Log, e => e.Exception?.Message == Message);
    }

    private static Camera NewCamera(string name, Vector3 angles)
    {
        var camera = new GameObject(name);
        camera.Transform.LocalEulerAngles = angles;
        return camera.AddComponent<Camera>();
    }

    private BillboardUI NewBillboard(Camera? camera)
    {
        // The camera can be set only once the component exists, so the build stays open until
        // after that assignment. The finally block closes it even if assembling fails.
        fixture.Runtime.BeginBuild();
        try
        {
            // A turned holder, as a unit carrying its health bar would be.
            var holder = new GameObject("Unit");
            // With the parent turned by 45 degrees, copying the camera's rotation into the local
            // rotation would give a wrong world rotation.
            holder.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
            var canvas = UiBuilder.WorldCanvas("Label", holder.Transform, new Vector2(200f, 40f), new Vector3(0f, 2f, 0f), 0.01f);
            var billboard = canvas.GameObject.AddComponent<BillboardUI>();
            billboard.MainCamera = camera;
            return billboard;
        }
        finally
        {
            fixture.Runtime.EndBuild();
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows about 1.6 degrees; a billboard one turn of 10 degrees behind gives cos 5° = 0.9962
    /// and fails.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"Expected {expected}, got {actual}.");

    private sealed class CameraTurner : Component
    {
        public Camera? Camera { get; set; }

        protected override void Update()
        {
            if (Camera is { } camera)
            {
                camera.Transform.LocalEulerAngles += new Vector3(0f, 10f, 0f);
            }
        }
    }
}
