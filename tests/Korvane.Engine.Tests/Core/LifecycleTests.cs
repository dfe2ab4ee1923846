/*
 * Fixes the order and timing of component hooks across waking, starting, updating, disabling and
 * destroying. Each test builds objects with Probe components that write to one journal, steps the
 * fixture by whole frames and compares the lines. Waking happens as a component joins an active
 * object, or after the build when a scene loads, while starts wait for the next step and ordinary
 * destruction waits for the end of a frame. Many tests clear the journal after a first step, so
 * that opening hooks don't mix with the behaviour under test.
 */
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Each_component_enables_right_after_its_own_wake()
    {
        var gameObject = new GameObject("a");
        gameObject.AddComponent(new Probe { Journal = journal, Label = "first" });
        gameObject.AddComponent(new Probe { Journal = journal, Label = "second" });

        // No step has run, so adding a component to an active object wakes and enables it on the
        // spot.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, journal);
    }

    [Fact]
    public void Scene_load_wakes_in_execution_order_and_early_types_enable_before_others_wake()
    {
        // The load holds back waking until the delegate has built the scene, then goes by
        // execution order: "plain" is made first but wakes second.
        fixture.LoadScene("s", () =>
        {
            new GameObject("plain").AddComponent(new Probe { Journal = journal });
            new GameObject("late").AddComponent(new LateProbe { Journal = journal });
            new GameObject("early").AddComponent(new EarlyProbe { Journal = journal });
        });

        Assert.Equal(
            new[] { "early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable", "late.Awake", "late.OnEnable" },
            journal);
    }

    [Fact]
    public void Start_runs_once_at_the_next_frame_before_any_update_of_that_frame()
    {
        var spawned = false;
        new GameObject("spawner").AddComponent(new Probe
        {
            Journal = journal,
            OnUpdate = _ =>
            {
                // Limits the spawner to one child, since this callback runs on each of the three
                // frames.
                if (!spawned)
                {
                    spawned = true;
                    new GameObject("child").AddComponent(new EarlyProbe { Journal = journal });
                }
            },
        });

        fixture.Step(3);

        // Drops LateUpdate lines and keeps Update ones.
        var frames = journal.Where(e => !e.EndsWith("LateUpdate", StringComparison.Ordinal)).ToList();
        // Frame 1 spawns the child during an update, so it wakes at once but has missed that
        // frame's starts. Frame 2 starts it and updates it before the spawner, as EarlyProbe has
        // the lower order. Frame 3 shows updates alone.
        Assert.Equal(
            new[]
            {
                "spawner.Awake", "spawner.OnEnable",
                "spawner.Start", "spawner.Update", "child.Awake", "child.OnEnable",
                "child.Start", "child.Update", "spawner.Update",
                "child.Update", "spawner.Update",
            },
            frames);
    }

    [Fact]
    public void Update_order_follows_execution_order_with_ties_in_creation_order()
    {
        new GameObject("b").AddComponent(new Probe { Journal = journal });
        new GameObject("late").AddComponent(new LateProbe { Journal = journal });
        new GameObject("a").AddComponent(new Probe { Journal = journal });
        new GameObject("early").AddComponent(new EarlyProbe { Journal = journal });
        fixture.Step();
        journal.Clear();

        fixture.Step();

        // "b" and "a" share an order, so the one created first goes first. The leading dot in
        // ".Update" keeps LateUpdate lines out.
        Assert.Equal(new[] { "early.Update", "b.Update", "a.Update", "late.Update" }, journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_destroyed_during_wake_never_starts_and_still_gets_disable_then_destroy()
    {
        var gameObject = new GameObject("doomed");
        // Destroy just marks the object, so OnEnable still follows this wake, and removal at the
        // end of the first frame balances it with OnDisable.
        gameObject.AddComponent(new Probe { Journal = journal, OnAwake = p => GameObject.Destroy(p.GameObject) });

        fixture.Step(2);

        Assert.Equal(new[] { "doomed.Awake", "doomed.OnEnable", "doomed.OnDisable", "doomed.OnDestroy" }, journal);
        Assert.True(gameObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_active_descendants_and_reactivating_restores_them()
    {
        var parent = new GameObject("parent");
        var child = GameObject.CreateChild("child", parent.Transform);
        var offChild = GameObject.CreateChild("off", parent.Transform);
        var childProbe = child.AddComponent(new Probe { Journal = journal });
        var disabled = offChild.AddComponent(new Probe { Journal = journal });
        // Turned off by its own flag, this one must stay off when the parent comes back.
        disabled.Enabled = false;
        fixture.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Checked before any step: deactivation runs the hooks at once. The "off" child adds no
        // line, because its component was already disabled.
        Assert.Equal(new[] { "child.OnDisable" }, journal);

        fixture.Step();
        Assert.DoesNotContain("child.Update", journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.OnDisable", "child.OnEnable" }, journal);
        Assert.True(childProbe.IsActiveAndEnabled);
        Assert.False(disabled.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated()
    {
        var gameObject = new GameObject("sleeper");
        // Deactivated before the component is added; otherwise the probe would wake straight away.
        gameObject.SetActive(false);
        var probe = gameObject.AddComponent(new Probe { Journal = journal });
        fixture.Step();
        Assert.Empty(journal);
        Assert.Equal(LifeStage.Created, probe.Stage);

        // Wakes and enables the component that was held at Created; the step after it brings the
        // start and first updates.
        gameObject.SetActive(true);
        fixture.Step();

        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable", "sleeper.Start", "sleeper.Update", "sleeper.LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_enabled_again()
    {
        var probe = new GameObject("p").AddComponent(new Probe { Journal = journal });
        probe.Enabled = false;
        // Two frames pass to show that a pending start is held back while disabled, not just
        // delayed by one frame.
        fixture.Step(2);
        Assert.DoesNotContain("p.Start", journal);

        probe.Enabled = true;
        fixture.Step();

        Assert.Single(journal, "p.Start");
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_disabling_the_whole_tree_before_destroying_it()
    {
        var parent = new GameObject("parent");
        parent.AddComponent(new Probe { Journal = journal });
        GameObject.CreateChild("child", parent.Transform).AddComponent(new Probe { Journal = journal });
        parent.Transform.Position = new System.Numerics.Vector3(3f, 4f, 5f);
        fixture.Step();
        journal.Clear();

        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroying);
        fixture.Step();

        // The marked tree still gets its full last frame. Then OnDisable runs parent first over
        // the whole tree, and OnDestroy runs child first, so no object in the tree is destroyed
        // while another is still enabled.
        Assert.Equal(
            new[] { "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate", "parent.OnDisable", "child.OnDisable", "child.OnDestroy", "parent.OnDestroy" },
            journal);
        Assert.True(parent.IsDestroyed);
        Assert.Equal("parent", parent.Name);
        // Name and position stay readable after destruction, for callers that still hold the
        // object.
        Assert.Equal(new System.Numerics.Vector3(3f, 4f, 5f), parent.Transform.Position);
        Assert.DoesNotContain(parent, fixture.Runtime.Roots);
    }

    [Fact]
    public void A_destroyed_child_keeps_its_last_world_position()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        var child = GameObject.CreateChild("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 0f);

        GameObject.DestroyImmediate(child);

        Assert.True(child.IsDestroyed);
        // The parent's 10 plus the local 1 gives 11 on x; the child must keep that world value
        // even though it has left the parent.
        Assert.Equal(new System.Numerics.Vector3(11f, 2f, 0f), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_seconds()
    {
        var gameObject = new GameObject("timed");
        gameObject.AddComponent(new Probe { Journal = journal });
        // The delay counts scaled time: 29 steps fall short of 0.5 seconds, ten steps at scale 0
        // add nothing, and the thirtieth scaled step reaches it, which fits a step of 1/60 second.
        GameObject.Destroy(gameObject, 0.5f);

        fixture.Step(29);
        Assert.False(gameObject.IsDestroyed);
        fixture.Runtime.Time.TimeScale = 0f;
        fixture.Step(10);
        Assert.False(gameObject.IsDestroyed);
        fixture.Runtime.Time.TimeScale = 1f;
        fixture.Step();
        Assert.True(gameObject.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var gameObject = new GameObject("host");
        var doomed = gameObject.AddComponent(new Probe { Journal = journal, Label = "doomed" });
        var kept = gameObject.AddComponent(new Probe { Journal = journal, Label = "kept" });
        fixture.Step();
        journal.Clear();

        GameObject.Destroy(doomed);
        fixture.Step();
        fixture.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.Same(kept, gameObject.GetComponent<Probe>());
        Assert.Contains("doomed.OnDestroy", journal);
        Assert.Equal(2, journal.Count(e => e == "kept.Update"));
        // A component marked by itself gets no update even in the step that removes it, unlike the
        // components of a marked object, which run out the frame.
        Assert.Equal(0, journal.Count(e => e == "doomed.Update"));
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        new GameObject("thrower").AddComponent(new Probe { Journal = journal, OnUpdate = _ => throw new InvalidOperationException("boom") });
        new GameObject("after").AddComponent(new Probe { Journal = journal });
        // Has to be registered before the step, since an unexpected logged exception makes the
        // step itself throw.
        fixture.ExpectLoggedException<InvalidOperationException>("boom");

        fixture.Step();

        Assert.Contains("after.Update", journal);
        var entry = fixture.AssertLogged(LogLevel.Exception, "boom");
        // The formatted entry must name the component type, so a log reader can tell where the
        // exception came from.
        Assert.Contains("Probe", entry.Format(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_headless_host_fails_the_step_on_an_unexpected_logged_exception()
    {
        new GameObject("thrower").AddComponent(new Probe { Journal = journal, OnUpdate = _ => throw new InvalidOperationException("unplanned") });

        // The same throwing callback as in the test above, but with no expectation registered, so
        // Step raises the failure.
        var failure = Assert.Throws<Korvane.Engine.Hosting.UnexpectedLoggedException>(() => fixture.Step());
        Assert.Contains("unplanned", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_whose_wake_throws_gets_no_further_hooks()
    {
        // Registered before the component is added, because the wake runs inside AddComponent.
        fixture.ExpectLoggedException<InvalidOperationException>("bad wiring");
        new GameObject("broken").AddComponent(new Probe { Journal = journal, OnAwake = _ => throw new InvalidOperationException("bad wiring") });

        fixture.Step(2);

        // Probe writes its line before calling the callback, so the failed wake is recorded, while
        // the enable, start and updates never come.
        Assert.Equal(new[] { "broken.Awake" }, journal);
    }
}
