/*
 * Checks when routines run, wait, nest and stop by letting them write to a shared journal and
 * comparing its entries after a known number of frames. Each test moves the frames on itself
 * through the fixture's Step, so an assertion can name the exact frame. xUnit builds a new
 * instance per test, which gives every test an empty journal and its own owner. The private
 * iterators supply the routine bodies.
 */
using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Routines;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();
    private readonly Owner owner;

    public RoutineTests()
    {
        // Field initialisers run before this body, so the fixture is already set up when the owner
        // is created.
        owner = new GameObject("owner").AddComponent<Owner>();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_then_once_per_frame()
    {
        var routine = owner.StartRoutine(Frames(3));
        Assert.Equal(new[] { "step0" }, journal);

        fixture.Step();
        Assert.Equal(new[] { "step0", "step1" }, journal);
        // Two of these five frames do the work, adding "step2" and then "done"; the other three
        // show that an ended routine adds nothing more.
        fixture.Step(5);
        Assert.Equal(new[] { "step0", "step1", "step2", "done" }, journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_while_unscaled_waits_go_on()
    {
        owner.StartRoutine(Wait(new WaitForSeconds(0.5f), "scaled"));
        owner.StartRoutine(Wait(new WaitForUnscaledSeconds(0.5f), "unscaled"));
        fixture.Runtime.Time.TimeScale = 0f;

        // The thirtieth frame completes the half-second wait and the twenty-ninth does not, which
        // puts a fixture frame at about 1/60 s.
        fixture.Step(29);
        Assert.Empty(journal);
        fixture.Step();
        Assert.Equal(new[] { "unscaled" }, journal);

        // The thirty frames at scale zero counted for nothing, so the scaled wait still needs its
        // full thirty.
        fixture.Runtime.Time.TimeScale = 1f;
        fixture.Step(29);
        Assert.Equal(new[] { "unscaled" }, journal);
        fixture.Step();
        Assert.Equal(new[] { "unscaled", "scaled" }, journal);
    }

    [Fact]
    public void Wait_until_is_checked_at_once_and_then_once_per_frame()
    {
        var ready = true;
        owner.StartRoutine(Wait(new WaitUntil(() => ready), "immediate"));
        Assert.Equal(new[] { "immediate" }, journal);

        ready = false;
        var checks = 0;
        owner.StartRoutine(Wait(new WaitUntil(() => { checks++; return ready; }), "later"));
        fixture.Step(3);
        // One check comes from StartRoutine itself and three from the frames: 1 + 3 = 4.
        Assert.Equal(4, checks);
        ready = true;
        fixture.Step();
        Assert.Equal(new[] { "immediate", "later" }, journal);
    }

    [Fact]
    public void Stopping_an_outer_routine_stops_the_nested_one_and_waiting_on_a_routine_resumes_when_it_ends()
    {
        var outer = owner.StartRoutine(Nest());
        fixture.Step(2);
        // The nested Frames(10) has reached "step2" here; neither "step3" nor "outer-after" may
        // follow.
        outer.Stop();
        fixture.Step(5);
        Assert.Equal(new[] { "outer", "step0", "step1", "step2" }, journal);

        journal.Clear();
        var inner = owner.StartRoutine(Frames(1));
        owner.StartRoutine(WaitFor(inner));
        fixture.Step(3);
        Assert.Equal(new[] { "step0", "done", "after-other" }, journal);
    }

    [Fact]
    public void Routines_stop_when_their_owner_is_disabled_or_destroyed()
    {
        var routine = owner.StartRoutine(Frames(100));
        owner.Enabled = false;
        Assert.False(routine.IsRunning);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Frames(1)));

        owner.Enabled = true;
        var second = owner.StartRoutine(Frames(100));
        GameObject.Destroy(owner.GameObject);
        // The assertions on destruction come after a frame, whereas disabling above ends the
        // routine with no step in between.
        fixture.Step();
        Assert.False(second.IsRunning);
        Assert.Equal(0, fixture.Runtime.Routines.Count);
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        fixture.ExpectLoggedException<InvalidOperationException>("routine failed");
        var failing = owner.StartRoutine(Failing());
        var healthy = owner.StartRoutine(Frames(5));

        fixture.Step();

        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        fixture.AssertLogged(LogLevel.Exception, "routine failed");
    }

    /// <summary>
    /// Frames(n) adds "step0" in the starting call and "done" on the nth frame after it.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add($"step{i}");
            yield return null;
        }

        journal.Add("done");
    }

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        journal.Add(label);
    }

    private IEnumerator Nest()
    {
        journal.Add("outer");
        yield return Frames(10);
        journal.Add("outer-after");
    }

    private IEnumerator WaitFor(Routine other)
    {
        yield return other;
        journal.Add("after-other");
    }

    private IEnumerator Failing()
    {
        // Waiting first makes the exception arise during a frame and not inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    private sealed class Owner : Component
    {
    }
}
