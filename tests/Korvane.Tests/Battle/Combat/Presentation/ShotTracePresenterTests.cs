/*
 * Drives the presenter through ShotTraceRig, which fires real deliveries at it in a small scene.
 * Two clocks matter: Deliveries.Tick moves the simulated shells and bombs, while Fixture.Step runs
 * the frame in which the presenter moves streaks and copies delivery positions onto bodies. Tests
 * that compare a body with its delivery therefore tick first and step second. Streak views come
 * from a pool under the presenter's transform, and bodies hang under the same transform, so its
 * ChildCount shows whether something was reused or newly made.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Combat.Presentation;

/// <summary>The presenter's pool, its streaks over frames, the shells and bombs it shows, and its lifecycle.</summary>
public sealed class ShotTracePresenterTests
{
    /// <summary>
    /// As high as the default TargetHeight, so a shot at a target on the ground flies level and its
    /// length is simply the distance in X.
    /// </summary>
    private static readonly Vector3 Muzzle = new(0f, 0.65f, 0f);

    [Fact]
    public void Thirty_traces_at_once_grow_the_pool_to_thirty_and_return_to_it_when_they_finish()
    {
        using var rig = new ShotTraceRig();
        Assert.Equal(ShotTracePresenter.DefaultInitialPoolSize, rig.Presenter.AvailableViews.Count);

        for (var i = 0; i < 30; i++)
        {
            // Targets stand from 4 to 6.9 units away, so the streaks finish at different times.
            rig.FireBullet(Muzzle, new Vector3(4f + (i * 0.1f), 0f, 0f));
        }

        Assert.Equal(30, rig.Presenter.ActiveViews.Count);
        Assert.Empty(rig.Presenter.AvailableViews);
        Assert.Equal(30, rig.Presenter.Transform.ChildCount);

        // The farthest streak needs 6.9 / 40, about 0.17 s, plus 0.02 s for its tail, which is far
        // less than 120 frames of 1/60 s.
        rig.Fixture.RunUntil(() => rig.Presenter.ActiveViews.Count == 0, 120);

        Assert.Equal(30, rig.Presenter.AvailableViews.Count);
        Assert.All(rig.Presenter.AvailableViews, view => Assert.False(view.IsPlaying));

        // A warm pool makes nothing for the next volley.
        for (var i = 0; i < 30; i++)
        {
            rig.FireBullet(Muzzle, new Vector3(5f, 0f, 0f));
        }

        // Still thirty children after sixty shots, so the second volley reused the returned views.
        Assert.Equal(30, rig.Presenter.Transform.ChildCount);
    }

    [Fact]
    public void Streaks_step_on_the_scaled_clock_and_stand_still_while_it_is_stopped()
    {
        using var rig = new ShotTraceRig(frameTime: 0.02f);
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        var view = Assert.Single(rig.Presenter.ActiveViews);

        rig.Fixture.Step();
        // One frame of 0.02 s at 40 units a second moves the head 0.8.
        Assert.Equal(0.8f, view.TraveledDistance, 1e-4f);
        Assert.Contains(rig.Fixture.Host.Renderer.LastFrame, command => command.Kind == DrawCommandKind.Quad && command.InWorldPass && command.Color.A == 255);

        rig.Fixture.Runtime.Time.TimeScale = 0f;
        // Thirty frames at time scale zero add no distance and do not end the streak either.
        rig.Fixture.Step(30);
        Assert.Equal(0.8f, view.TraveledDistance, 1e-4f);
        Assert.Same(view, Assert.Single(rig.Presenter.ActiveViews));

        rig.Fixture.Runtime.Time.TimeScale = 3f;
        rig.Fixture.Step();
        // At triple speed the frame lasts 0.06 s and adds 2.4 to the 0.8 already travelled. That
        // is still short of the 8 units to the target, so the distance is not cut off.
        Assert.Equal(3.2f, view.TraveledDistance, 1e-4f);
    }

    /// <summary>
    /// Muzzle and target position for two shots without a visible streak. In the end-on row the
    /// default height raises the target's offset from the camera from -1.65 to -1, giving (0, -1,
    /// 4), exactly twice the muzzle's (0, -0.5, 2).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> UndrawableShots => new()
    {
        // The muzzle is the raised impact point: no length.
        { "no length", Muzzle, Vector3.Zero },

        // Fired straight away from the camera, which lies on its line (the raised target is twice as far): seen end-on all the way.
        { "end-on", ShotTraceRig.CameraPosition + new Vector3(0f, -0.5f, 2f), ShotTraceRig.CameraPosition + new Vector3(0f, -1.65f, 4f) },
    };

    [Theory]
    [MemberData(nameof(UndrawableShots))]
    public void A_shot_whose_streak_cannot_be_drawn_shows_none_and_still_lands(string shot, Vector3 muzzle, Vector3 target)
    {
        using var rig = new ShotTraceRig();

        rig.FireBullet(muzzle, target, feet: Vector3.Zero);

        Assert.Empty(rig.Presenter.ActiveViews);
        // The delivery is still pending although no streak was made: the visual is refused, not
        // the shot.
        Assert.Equal(1, rig.Deliveries.PendingCount);
        // The longer shot covers about 18.5 units from the feet, under half a second at 40 units a
        // second, so one tick of a second lands it.
        rig.Deliveries.Tick(1f);
        Assert.Single(rig.Recorder.Applied);
        // The label only tells the rows apart in the test report. It is used here because xUnit's
        // analyzer reports theory parameters that a test ignores.
        Assert.NotEmpty(shot);
    }

    [Theory]
    [InlineData(BattleSide.LeftPlayer)]
    [InlineData(BattleSide.RightPlayer)]
    public void Shells_follow_their_delivery_spinning_forward_and_go_when_it_lands(BattleSide side)
    {
        using var rig = new ShotTraceRig(frameTime: 0.05f);
        var from = side == BattleSide.LeftPlayer ? -2f : 2f;
        rig.FireShell(side, from, -from);
        var shell = Assert.Single(rig.Presenter.ActiveArcProjectiles);
        var body = shell.Instance;
        Assert.Same(rig.Presenter.Transform, body.Transform.Parent);
        // Holds before any frame has run, so the body is placed when the shell is fired and does
        // not appear somewhere else first.
        Assert.Equal(shell.Delivery.CurrentPosition, body.Transform.Position);

        rig.Deliveries.Tick(0.05f);
        rig.Fixture.Step();

        Assert.Equal(shell.Delivery.CurrentPosition.X, body.Transform.Position.X, 1e-4f);
        Assert.Equal(shell.Delivery.CurrentPosition.Y, body.Transform.Position.Y, 1e-4f);

        // 360 degrees a second for 0.05 s: forward is a positive turn for the left, negative for the right.
        Assert.Equal(18f * side.GetForwardDirection(), SpinDegrees(body), 1e-2f);

        // Ticks only the simulation. The presenter first learns that the shell has landed in the
        // single step after the loop.
        while (!shell.Delivery.IsComplete)
        {
            rig.Deliveries.Tick(0.05f);
        }

        var landing = shell.Delivery.LandingPosition;
        rig.Fixture.Step();
        Assert.Empty(rig.Presenter.ActiveArcProjectiles);
        Assert.False(Shown(body));
        // The hidden body was still moved to the landing point, in the same frame that took it off
        // the list.
        Assert.Equal(landing.X, body.Transform.Position.X, 1e-4f);

        // The next shell flies the landed body again, from its own muzzle and unturned.
        rig.FireShell(side, 0f, from);
        var next = Assert.Single(rig.Presenter.ActiveArcProjectiles);
        Assert.Same(body, next.Instance);
        Assert.True(Shown(body));
        Assert.Equal(next.Delivery.CurrentPosition, body.Transform.Position);
        Assert.Equal(0f, SpinDegrees(body), 1e-3f);
        // The pooled views plus one shell body. A second body made for the second shell would give
        // one more.
        Assert.Equal(ShotTracePresenter.DefaultInitialPoolSize + 1, rig.Presenter.Transform.ChildCount);
    }

    /// <summary>
    /// The config's visualScale is 2 in X; the right side gets it negated, which mirrors the
    /// sprite, while Y and Z stay the same.
    /// </summary>
    [Theory]
    [InlineData(BattleSide.LeftPlayer, 2f)]
    [InlineData(BattleSide.RightPlayer, -2f)]
    public void Bombs_fall_with_their_delivery_mirrored_for_the_right_side_and_go_when_they_land(BattleSide side, float scaleX)
    {
        using var rig = new ShotTraceRig(frameTime: 0.05f);
        rig.DropBomb(side, 0f);
        var bomb = Assert.Single(rig.Presenter.ActiveBombDrops);
        var body = bomb.Instance;
        Assert.Equal(new Vector3(scaleX, 1.5f, 1f), body.Transform.LocalScale);

        // Long enough to bring the bomb below its release height of 5, but not to land it, so the
        // body is still following.
        rig.Deliveries.Tick(0.3f);
        rig.Fixture.Step();
        Assert.Equal(bomb.Delivery.CurrentPosition.Y, body.Transform.Position.Y, 1e-4f);
        Assert.True(body.Transform.Position.Y < 5f);

        // Ten seconds in one tick is far more than the fall needs. The body goes in the next
        // frame.
        rig.Deliveries.Tick(10f);
        rig.Fixture.Step();
        Assert.Empty(rig.Presenter.ActiveBombDrops);
        Assert.False(Shown(body));
    }

    [Fact]
    public void Clearing_removes_every_streak_shell_and_bomb_at_once_and_keeps_the_pool()
    {
        using var rig = new ShotTraceRig();
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        rig.FireBullet(Muzzle, new Vector3(6f, 0f, 0f));
        rig.FireShell(BattleSide.LeftPlayer, 0f, 4f);
        rig.DropBomb(BattleSide.RightPlayer, 3f);
        // Taken before clearing, since the active lists no longer lead to the bodies afterwards.
        var bodies = new[] { rig.Presenter.ActiveArcProjectiles[0].Instance, rig.Presenter.ActiveBombDrops[0].Instance };

        rig.Presenter.ClearActive();
        rig.Fixture.Step();

        Assert.Empty(rig.Presenter.ActiveViews);
        Assert.Empty(rig.Presenter.ActiveArcProjectiles);
        Assert.Empty(rig.Presenter.ActiveBombDrops);
        Assert.All(bodies, body => Assert.False(Shown(body)));
        // Both streak views went back into the pool, and the pool has neither shrunk nor grown.
        Assert.Equal(ShotTracePresenter.DefaultInitialPoolSize, rig.Presenter.AvailableViews.Count);
        Assert.All(rig.Presenter.AvailableViews, view => Assert.False(view.IsPlaying));

        // What is still in flight keeps no visual.
        rig.Deliveries.Tick(0.01f);
        // The shell's delivery goes on after the clear, yet a tick and a frame do not give it a
        // body again.
        rig.Fixture.Step();
        Assert.Empty(rig.Presenter.ActiveArcProjectiles);
    }

    [Fact]
    public void Disposing_lets_go_of_the_deliveries_and_clears_the_screen_once()
    {
        using var rig = new ShotTraceRig();
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        rig.FireShell(BattleSide.LeftPlayer, 0f, 4f);

        rig.Presenter.Dispose();
        // A second Dispose must do nothing and not throw.
        rig.Presenter.Dispose();
        // The delivery system still accepts shots. The presenter has stopped listening, so they
        // leave its lists empty.
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        rig.FireShell(BattleSide.LeftPlayer, 0f, 4f);
        rig.Fixture.Step();

        Assert.Empty(rig.Presenter.ActiveViews);
        Assert.Empty(rig.Presenter.ActiveArcProjectiles);
        Assert.False(rig.Presenter.IsInitialized);
        // Disposal is final: IsInitialized is false, yet Initialize still refuses with the
        // "already" message, so a disposed presenter cannot be started again.
        Assert.Equal("ShotTracePresenter is already initialized.", Assert.Throws<InvalidOperationException>(() => rig.Presenter.Initialize(rig.Deliveries)).Message);
    }

    [Fact]
    public void Leaving_the_scene_with_streaks_shells_and_bombs_in_flight_tears_down_quietly()
    {
        using var rig = new ShotTraceRig();
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        rig.FireShell(BattleSide.LeftPlayer, 0f, 4f);
        rig.DropBomb(BattleSide.RightPlayer, 3f);
        rig.Fixture.Step();

        // Loading another scene destroys the presenter while its shots are still in flight, with
        // no ClearActive or Dispose call from the test beforehand.
        rig.Fixture.LoadScene("Elsewhere", () => new GameObject("Nothing"));
        rig.Fixture.Step();

        // Exceptions thrown during scene teardown are looked for in the fixture's log; the load
        // call itself would not show them.
        Assert.DoesNotContain(rig.Fixture.Log, entry => entry.Exception is not null);
        Assert.True(rig.Presenter.IsDestroyed);
    }

    /// <summary>
    /// Each row spoils one setting of an otherwise complete presenter. The third keeps a template
    /// that is not null but builds an object without a trace view, so a null check alone would not
    /// catch it.
    /// </summary>
    public static TheoryData<string, Action<ShotTracePresenter>> BrokenPresenters => new()
    {
        { "camera", presenter => presenter.BattleCamera = null },
        { "trace template", presenter => presenter.TracePrefab = null },
        { "template without a view", presenter => presenter.TracePrefab = new ObjectTemplate("Empty", () => new GameObject("Empty")) },
        { "projectile templates", presenter => presenter.ProjectileTemplates = null },
        { "no pool", presenter => presenter.InitialPoolSize = 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenPresenters))]
    public void A_presenter_missing_a_reference_or_a_pool_refuses_to_initialize(string missing, Action<ShotTracePresenter> breakIt)
    {
        // The rig applies breakIt after its own wiring and leaves Initialize to the test, so the
        // failure can be caught here.
        using var rig = new ShotTraceRig(configure: breakIt, initialize: false);

        var error = Assert.Throws<InvalidOperationException>(() => rig.Presenter.Initialize(rig.Deliveries));

        Assert.Equal("ShotTracePresenter 'Shot Traces' requires a camera, prefab and positive pool size.", error.Message);
        Assert.False(rig.Presenter.IsInitialized);
        Assert.NotEmpty(missing);
    }

    [Fact]
    public void Initializing_twice_or_without_a_delivery_system_fails_in_that_order()
    {
        using var rig = new ShotTraceRig(initialize: false);
        // A refused call leaves the presenter uninitialized, and the valid call below still
        // succeeds.
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => rig.Presenter.Initialize(null!)).ParamName);
        Assert.False(rig.Presenter.IsInitialized);

        rig.Presenter.Initialize(rig.Deliveries);

        // Null again, but now the other error: the "already initialized" check runs before the
        // argument check.
        Assert.Equal("ShotTracePresenter is already initialized.", Assert.Throws<InvalidOperationException>(() => rig.Presenter.Initialize(null!)).Message);
        Assert.Equal(ShotTracePresenter.DefaultInitialPoolSize, rig.Presenter.PooledViewCount);
    }

    /// <summary>
    /// Bodies are hidden by switching off their renderer and kept for reuse, so visibility is read
    /// there and not from the object's existence.
    /// </summary>
    private static bool Shown(GameObject body) => body.GetComponent<SpriteRenderer>()!.Enabled;

    /// <summary>
    /// Signed turn about Z, valid only for a rotation about that axis, where Z is the sine and W
    /// the cosine of half the angle. For 18 degrees they are about 0.156 and 0.988; Atan2 gives 9
    /// degrees, doubled to 18.
    /// </summary>
    private static float SpinDegrees(GameObject body)
    {
        var rotation = body.Transform.LocalRotation;
        return 2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
    }
}
