/*
 * Pins down which life stage moves the engine allows for components and objects, and which hooks
 * each move owes. Refused moves are built by Arrange, which prepares a scene and hands back the
 * forbidden act unrun, so the test can read the stage on both sides of it. The other tests drive
 * Probe components through ordinary calls and read the hooks from the journal. The test framework
 * makes a new instance of the class per case, so the fixture and journal start fresh each time.
 */
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Core;

public sealed class LifeStageTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly List<string> journal = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("enabling a destroyed component")]
    [InlineData("activating a destroyed object")]
    [InlineData("adding a component to a destroyed object")]
    [InlineData("waking twice")]
    [InlineData("starting before waking")]
    [InlineData("starting twice")]
    [InlineData("enabling twice")]
    [InlineData("starting a destroyed component")]
    [InlineData("destroying without disabling")]
    [InlineData("marking a destroyed component")]
    [InlineData("reviving a destroyed object")]
    [InlineData("destroying an object it never marked")]
    [InlineData("marking a destroyed object")]
    public void An_illegal_move_throws_naming_the_object_and_both_stages_and_changes_nothing(string move)
    {
        // Arrange has already done the legal setup by the time it returns, so the stage read next
        // is the one just before the forbidden act.
        var (act, stageNow, expected) = Arrange(move);
        var before = stageNow();

        var failure = Assert.Throws<InvalidOperationException>(act);

        // Matching fragments leaves the rest of the message free to change, but the names and
        // stages must appear exactly.
        foreach (var fragment in expected)
        {
            Assert.Contains(fragment, failure.Message, StringComparison.Ordinal);
        }

        // A move that threw after changing the stage or the enabled flag would fail here.
        Assert.Equal(before, stageNow());
    }

    [Theory]
    [InlineData("deactivating the object of a disabled component", 1, 0)]
    [InlineData("destroying a component twice", 1, 1)]
    [InlineData("destroying an object twice in a frame", 1, 1)]
    [InlineData("destroying at once the object of a marked component", 1, 1)]
    public void Repeated_requests_that_callers_rely_on_run_each_hook_once(string request, int disables, int destroys)
    {
        var gameObject = new GameObject("p");
        var probe = gameObject.AddComponent(new Probe { Journal = journal });
        // Gets the probe started, then the clear removes its opening hooks so the counts cover
        // just the request.
        fixture.Step();
        journal.Clear();

        switch (request)
        {
            case "deactivating the object of a disabled component":
                // This already runs OnDisable, so deactivating the object must not run it again;
                // nothing is destroyed, hence 1 and 0.
                probe.Enabled = false;
                gameObject.SetActive(false);
                break;
            case "destroying a component twice":
                GameObject.Destroy(probe);
                GameObject.Destroy(probe);
                break;
            case "destroying an object twice in a frame":
                GameObject.Destroy(gameObject);
                GameObject.Destroy(gameObject);
                break;
            case "destroying at once the object of a marked component":
                GameObject.Destroy(probe);
                // The component is marked but not yet removed when its object goes at once; the
                // step below must not destroy it a second time.
                GameObject.DestroyImmediate(gameObject);
                break;
        }

        // Marked items are removed at the end of a frame, so the counts are final after this step.
        fixture.Step();

        Assert.Equal(disables, journal.Count(e => e == "p.OnDisable"));
        Assert.Equal(destroys, journal.Count(e => e == "p.OnDestroy"));
    }

    [Fact]
    public void A_component_walks_its_stages_and_stays_active_while_marked_until_the_frame_ends()
    {
        var probe = new GameObject("p").AddComponent(new Probe { Journal = journal });
        // The first entry is taken before any step: the component has woken and counts as active,
        // but its start is still pending.
        var seen = new List<(LifeStage Stage, bool Active)> { (probe.Stage, probe.IsActiveAndEnabled) };
        void Look() => seen.Add((probe.Stage, probe.IsActiveAndEnabled));

        fixture.Step();
        Look();
        probe.Enabled = false;
        Look();
        probe.Enabled = true;
        Look();
        GameObject.Destroy(probe);
        Look();
        fixture.Step();
        Look();

        Assert.Equal(
            new[]
            {
                (LifeStage.StartPending, true), (LifeStage.Started, true), (LifeStage.Disabled, false),
                (LifeStage.Started, true), (LifeStage.Destroying, true), (LifeStage.Destroyed, false),
            },
            seen);
        // Skips everything before the first disable, then drops Update and LateUpdate lines, as
        // both end in "Update". What remains is one disable and enable pair from the toggle, then
        // the disable and destroy from the removal.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, journal.SkipWhile(e => e != "p.OnDisable").Where(e => !e.EndsWith("Update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The stage a component is marked from decides what it is owed: nothing if it never woke,
    /// OnDestroy alone if it is already disabled, and OnDisable then OnDestroy if it is running.
    /// </summary>
    [Theory]
    [InlineData("never woke", LifeStage.DestroyingUnwoken, new string[0])]
    [InlineData("disabled before its start", LifeStage.DestroyingInactive, new[] { "p.OnDestroy" })]
    [InlineData("started", LifeStage.Destroying, new[] { "p.OnDisable", "p.OnDestroy" })]
    public void A_marked_component_gets_the_hooks_owed_by_where_it_was(string where, LifeStage marked, string[] hooks)
    {
        var gameObject = new GameObject("p");
        if (where == "never woke")
        {
            // Must come before the component is added, since adding to an active object wakes it
            // at once.
            gameObject.SetActive(false);
        }

        var probe = gameObject.AddComponent(new Probe { Journal = journal });
        if (where == "disabled before its start")
        {
            // Its OnDisable runs here and is cleared from the journal below, which is why just
            // OnDestroy is expected later.
            probe.Enabled = false;
        }

        fixture.Step();
        journal.Clear();

        GameObject.Destroy(probe);
        Assert.Equal(marked, probe.Stage);
        fixture.Step();

        Assert.Equal(LifeStage.Destroyed, probe.Stage);
        Assert.Equal(hooks, journal.Where(e => !e.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_that_disables_itself_in_its_start_updates_once_enabled_again()
    {
        // Start runs the callback, which turns the component off before its first update. If Start
        // ran again after the re-enable, the callback would turn it off once more and no update
        // would follow.
        var probe = new GameObject("p").AddComponent(new Probe { Journal = journal, OnStart = p => p.Enabled = false });
        fixture.Step();
        Assert.DoesNotContain("p.Update", journal);

        probe.Enabled = true;
        fixture.Step();

        Assert.Contains("p.Update", journal);
    }

    /// <summary>
    /// Puts an object named "lamp" and its probe into the stage each row needs, then returns the
    /// forbidden act, a reader for the current stage and the fragments its message must hold. Acts
    /// are lambdas so that nothing throws during setup. A new row needs a case here with the same
    /// text as its InlineData.
    /// </summary>
    private (Action Act, Func<string> StageNow, string[] Expected) Arrange(string move)
    {
        var gameObject = new GameObject("lamp");
        var probe = gameObject.AddComponent(new Probe { Journal = journal });
        // Includes the enabled flag because a refused enable could leave the stage alone and still
        // flip the flag.
        string ComponentStageNow() => $"{probe.Stage}, enabled: {probe.Enabled}";
        string ObjectStageNow() => gameObject.Stage.ToString();
        // Builds, for example, "lamp" and "from Started to Destroyed"; the object version also
        // expects quotes around the name.
        string[] Names(LifeStage from, LifeStage to) => new[] { "lamp", $"from {from} to {to}" };
        string[] ObjectNames(ObjectStage from, ObjectStage to) => new[] { "'lamp'", $"from {from} to {to}" };

        switch (move)
        {
            case "enabling a destroyed component":
                // Turned off while still alive, so that setting it to true later is a real change.
                probe.Enabled = false;
                GameObject.DestroyImmediate(gameObject);
                return (() => probe.Enabled = true, ComponentStageNow, Names(LifeStage.Destroyed, LifeStage.StartPending));
            case "activating a destroyed object":
                GameObject.DestroyImmediate(gameObject);
                // Calls on a destroyed object are refused with its name and not with a pair of
                // stages, so the fragment differs here.
                return (() => gameObject.SetActive(false), ObjectStageNow, new[] { "destroyed object 'lamp'" });
            case "adding a component to a destroyed object":
                GameObject.DestroyImmediate(gameObject);
                return (() => gameObject.AddComponent<Probe>(), ObjectStageNow, new[] { "destroyed object 'lamp'" });
            case "waking twice":
                // Disabling before the first step takes the component from StartPending back to
                // Awake, the stage the message must name.
                probe.Enabled = false;
                return (() => EngineRuntime.Advance(probe, LifeStage.Waking), ComponentStageNow, Names(LifeStage.Awake, LifeStage.Waking));
            case "starting before waking":
                var sleeper = new GameObject("lamp");
                sleeper.SetActive(false);
                // Reassigns the captured variable, so the act and the stage reader both see the
                // sleeping probe, which is still Created because its object was inactive when it
                // was added.
                probe = sleeper.AddComponent(new Probe { Journal = journal });
                return (() => EngineRuntime.Advance(probe, LifeStage.Started), ComponentStageNow, Names(LifeStage.Created, LifeStage.Started));
            case "starting twice":
                // One step performs the legal start; the act then asks for the same stage again.
                fixture.Step();
                return (() => EngineRuntime.Advance(probe, LifeStage.Started), ComponentStageNow, Names(LifeStage.Started, LifeStage.Started));
            case "enabling twice":
                // No setup is needed, as a component added to an active object is already
                // StartPending.
                return (() => EngineRuntime.Advance(probe, LifeStage.StartPending), ComponentStageNow, Names(LifeStage.StartPending, LifeStage.StartPending));
            case "starting a destroyed component":
                GameObject.DestroyImmediate(gameObject);
                return (() => EngineRuntime.Advance(probe, LifeStage.Started), ComponentStageNow, Names(LifeStage.Destroyed, LifeStage.Started));
            case "destroying without disabling":
                // A started component has to be disabled before it can be destroyed, so the direct
                // jump is refused.
                fixture.Step();
                return (() => EngineRuntime.Advance(probe, LifeStage.Destroyed), ComponentStageNow, Names(LifeStage.Started, LifeStage.Destroyed));
            case "marking a destroyed component":
                GameObject.DestroyImmediate(gameObject);
                // Already inactive, the component would be marked DestroyingInactive, and that is
                // the target the message names.
                return (() => fixture.Runtime.ScheduleDestroy(probe), ComponentStageNow, Names(LifeStage.Destroyed, LifeStage.DestroyingInactive));
            case "reviving a destroyed object":
                GameObject.DestroyImmediate(gameObject);
                return (() => EngineRuntime.Advance(gameObject, ObjectStage.Live), ObjectStageNow, ObjectNames(ObjectStage.Destroyed, ObjectStage.Live));
            case "destroying an object it never marked":
                // The object is still Live; it has to pass through Destroying before Destroyed.
                return (() => EngineRuntime.Advance(gameObject, ObjectStage.Destroyed), ObjectStageNow, ObjectNames(ObjectStage.Live, ObjectStage.Destroyed));
            case "marking a destroyed object":
                GameObject.DestroyImmediate(gameObject);
                return (() => fixture.Runtime.ScheduleDestroy(gameObject, 0f), ObjectStageNow, ObjectNames(ObjectStage.Destroyed, ObjectStage.Destroying));
            default:
                // Fails loudly when a row's text matches no case.
                throw new ArgumentOutOfRangeException(nameof(move), move, "No such row.");
        }
    }
}
