/*
 * Checks when enter and exit callbacks fire and which listeners receive them. The constructor
 * places a trigger object and a body object, each with a TriggerJournal that writes to one shared
 * journal, so the order of lines is the order of calls. A test moves the unit or switches
 * something on or off, steps the fixture and compares the journal. Changes are noticed only in the
 * trigger phase of a step, which runs before that frame's Update calls.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Physics;

/// <summary>One trench-like volume 2 wide at x = 10 and a point body walking along the front.</summary>
public sealed class TriggerCallbackTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();
    private readonly GameObject trench;
    private readonly BoxTrigger trigger;
    private readonly GameObject unit;
    private readonly TriggerBody body;

    public TriggerCallbackTests()
    {
        trench = new GameObject("trench");
        trench.Transform.Position = new Vector3(10f, 0f, 0f);
        trigger = trench.AddComponent<BoxTrigger>();
        trigger.Size = new Vector3(2f, 2f, 4f);
        // Both journals share one list, and the label in front of each line tells which object was
        // called.
        trench.AddComponent(new TriggerJournal { Lines = journal, Label = "trench" });

        unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(0f, 0f, 0f);
        body = unit.AddComponent<TriggerBody>();
        unit.AddComponent(new TriggerJournal { Lines = journal, Label = "unit" });
        // This step lets both objects start. The unit stands at x = 0, outside the volume that
        // reaches from 9 to 11, so the journal is still empty when a test begins.
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Sets the position only; nothing is reported until the next step.
    /// </summary>
    private void MoveUnitTo(float x) => unit.Transform.Position = new Vector3(x, 0f, 0f);

    [Fact]
    public void Enter_and_exit_fire_once_each_on_both_objects_and_staying_inside_fires_nothing()
    {
        MoveUnitTo(9.5f);
        fixture.Step();
        Assert.Equal(new[] { "trench enter trench unit", "unit enter trench unit" }, journal);

        journal.Clear();
        MoveUnitTo(10.5f);
        // Three frames inside the volume show that movement within it repeats no enter.
        fixture.Step(3);
        Assert.Empty(journal);

        MoveUnitTo(12f);
        fixture.Step(2);
        Assert.Equal(new[] { "trench exit trench unit", "unit exit trench unit" }, journal);
    }

    [Fact]
    public void A_body_that_crosses_a_volume_between_two_trigger_phases_is_never_reported()
    {
        // There is no step between the two moves, so the trigger phase sees only x = 20 and the
        // stop inside the volume leaves no trace.
        MoveUnitTo(9.5f);
        MoveUnitTo(20f);

        fixture.Step();

        Assert.Empty(journal);
    }

    [Fact]
    public void Callbacks_come_in_the_trigger_phase_after_the_movement_and_before_the_next_updates()
    {
        var marker = new GameObject("mover").AddComponent(new FrameMarker { Lines = journal });
        // Uses up the marker's start line, so that only its update can appear in the step under
        // test.
        fixture.Step();
        journal.Clear();

        MoveUnitTo(10f);
        fixture.Step();

        Assert.Equal(new[] { "trench enter trench unit", "unit enter trench unit", "mover update" }, journal);
        Assert.True(marker.IsActiveAndEnabled);
    }

    [Fact]
    public void A_body_spawned_inside_a_volume_enters_only_after_its_objects_started()
    {
        var spawned = new GameObject("late");
        spawned.Transform.Position = new Vector3(10f, 0f, 0f);
        spawned.AddComponent(new FrameMarker { Lines = journal });
        spawned.AddComponent<TriggerBody>();

        // In its first frame the object starts and updates but is not yet reported, although it
        // already stands in the volume. The enter comes in the second frame, ahead of that frame's
        // update. Only the trench writes it, since the late object has no TriggerJournal.
        fixture.Step();
        Assert.Equal(new[] { "late start", "late update" }, journal);

        fixture.Step();
        Assert.Equal(new[] { "late start", "late update", "trench enter trench late", "late update" }, journal);
    }

    /// <summary>
    /// These strings are the case labels in Leave, so a new entry needs a case there too.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new()
    {
        "body disabled",
        "unit deactivated",
        "unit destroyed",
        "trigger disabled",
        "trench deactivated",
        "trench destroyed",
    };

    /// <summary>
    /// Listeners that are still active hear the exit at the next trigger phase; an inactive or
    /// destroyed object hears nothing, so a trench keeps no unit that vanished inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Disabling_deactivating_or_destroying_either_side_while_inside_ends_the_overlap_with_one_exit(string way)
    {
        MoveUnitTo(10f);
        fixture.Step();
        journal.Clear();

        var survivor = Leave(way);
        // Several steps are run to show that the exit is not repeated.
        fixture.Step(3);

        var expected = new List<string>();
        // The survivor "both" passes this check and the next, so both exits are expected, the
        // trench's first.
        if (survivor != "unit")
        {
            expected.Add("trench exit trench unit");
        }

        if (survivor != "trench")
        {
            expected.Add("unit exit trench unit");
        }

        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// The two ways that destroy an object are left out, because it could not be switched on again.
    /// </summary>
    [Theory]
    [InlineData("body disabled")]
    [InlineData("unit deactivated")]
    [InlineData("trigger disabled")]
    [InlineData("trench deactivated")]
    public void Turning_a_side_back_on_inside_the_volume_enters_again(string way)
    {
        MoveUnitTo(10f);
        fixture.Step();
        Leave(way);
        fixture.Step();
        journal.Clear();

        // Everything is switched on whichever way was taken. Setting what is already on must not
        // add events, as the expected journal has exactly one enter for each side.
        body.Enabled = true;
        unit.SetActive(true);
        trigger.Enabled = true;
        trench.SetActive(true);
        fixture.Step();

        Assert.Equal(new[] { "trench enter trench unit", "unit enter trench unit" }, journal);
    }

    [Fact]
    public void Switching_off_and_on_again_within_one_frame_still_reports_the_exit_before_the_new_enter()
    {
        MoveUnitTo(10f);
        fixture.Step();
        journal.Clear();

        // By the next trigger phase the overlap looks the same as before, so comparing only the
        // overlaps of two phases would miss the interruption.
        trigger.Enabled = false;
        trigger.Enabled = true;
        fixture.Step();

        Assert.Equal(new[] { "trench exit trench unit", "unit exit trench unit", "trench enter trench unit", "unit enter trench unit" }, journal);
    }

    [Fact]
    public void A_disabled_listener_hears_nothing_while_the_other_listeners_do()
    {
        var trenchListener = trench.GetComponent<TriggerJournal>()!;
        // Only the listener component is off; the trigger beside it stays enabled, so the overlap
        // still takes place.
        trenchListener.Enabled = false;

        MoveUnitTo(10f);
        fixture.Step();

        Assert.Equal(new[] { "unit enter trench unit" }, journal);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_and_the_frame_go_on()
    {
        var marker = new GameObject("mover").AddComponent(new FrameMarker { Lines = journal });
        fixture.Step();
        journal.Clear();
        // The journal writes its line before it throws, which is why the trench's enter still
        // appears below.
        trench.GetComponent<TriggerJournal>()!.ThrowOnCall = new InvalidOperationException("trench listener failed");
        fixture.ExpectLoggedException<InvalidOperationException>("trench listener failed");

        MoveUnitTo(10f);
        fixture.Step();

        Assert.Equal(new[] { "trench enter trench unit", "unit enter trench unit", "mover update" }, journal);
        // The log entry names the throwing listener component as its context, not the trigger or
        // the body.
        Assert.Same(trench.GetComponent<TriggerJournal>(), fixture.Log.Single(e => e.Exception is not null).Context);
        Assert.NotNull(marker);
    }

    [Fact]
    public void A_listener_that_switches_the_body_off_while_entering_gets_its_exit_at_the_next_phase_only()
    {
        // The trench is called first and switches the unit off, so the unit's own listener is
        // inactive before its turn and hears neither the enter nor the later exit. The trench's
        // exit is not nested inside the enter but waits for the next phase.
        trench.GetComponent<TriggerJournal>()!.OnEnter = (_, entered) => entered.GameObject.SetActive(false);

        MoveUnitTo(10f);
        fixture.Step();
        Assert.Equal(new[] { "trench enter trench unit" }, journal);

        fixture.Step(2);
        Assert.Equal(new[] { "trench enter trench unit", "trench exit trench unit" }, journal);
    }

    [Fact]
    public void A_scene_load_ends_every_overlap_without_calling_destroyed_listeners()
    {
        fixture.LoadScene("empty", () => { });
        MoveUnitTo(10f);

        fixture.Step(2);

        Assert.Empty(journal);
        // An empty journal alone could also mean that nothing was noticed; the zero counts show
        // that trigger and body were really taken out of the system.
        Assert.Equal((0, 0), (fixture.Runtime.Triggers.TriggerCount, fixture.Runtime.Triggers.BodyCount));
    }

    /// <summary>Does what <paramref name="way"/> says; returns which object still listens ("unit", "trench" or both).</summary>
    private string Leave(string way)
    {
        // Disabling one component leaves its object active, so the listener next to it still hears
        // the exit. Deactivating or destroying the object silences its own listener, and only the
        // other side remains.
        switch (way)
        {
            case "body disabled":
                body.Enabled = false;
                return "both";
            case "unit deactivated":
                unit.SetActive(false);
                return "trench";
            case "unit destroyed":
                GameObject.Destroy(unit);
                return "trench";
            case "trigger disabled":
                trigger.Enabled = false;
                return "both";
            case "trench deactivated":
                trench.SetActive(false);
                return "unit";
            case "trench destroyed":
                GameObject.Destroy(trench);
                return "unit";
            default:
                throw new ArgumentOutOfRangeException(nameof(way), way, "Unknown way to leave.");
        }
    }
}
