/*
 * Tests how the tutorial manager starts, queues, times, feeds, completes and aborts tutorials, and
 * which authored scenes it rejects. A test creates a TutorialStage and calls Load with a callback
 * that adds sequences to the scene's list, after which the manager is live. It then drives the
 * manager with clicks, signals, step data and frames, and reads the current tutorial and step, the
 * overlay, the time scale and the saved ids. TutorialManager also keeps static state, the active
 * manager and the requests made without one, which some tests check directly.
 */
using Korvane.Engine.Core;
using Korvane.Tutorial;
using static Korvane.Tests.Meta.Tutorial.TutorialStage;

namespace Korvane.Tests.Meta.Tutorial;

public sealed class TutorialManagerTests
{
    /// <summary>
    /// The expected messages in MisauthoredScenes spell this id out as text, so pointing the
    /// constant at another tutorial means changing them too.
    /// </summary>
    private const string A = TutorialIds.WinBattleChest;
    private const string B = TutorialIds.TrophyRoadReward;

    /// <summary>
    /// Each string is both the displayed case name and a label of the switch below; a string
    /// without a matching label ends in the default branch and fails.
    /// </summary>
    public static TheoryData<string> QueueAndTimingCases => new()
    {
        "a completed id does not start",
        "starting the running id neither restarts nor queues it",
        "a second id waits in the queue once",
        "a scaled start delay runs before time stops",
        "the id is saved before the completion delay",
    };

    [Theory]
    [MemberData(nameof(QueueAndTimingCases))]
    public void The_manager_queues_and_times_its_tutorials(string scenario)
    {
        switch (scenario)
        {
            case "a completed id does not start":
            {
                // The array passed to the stage lists ids that count as completed before the
                // manager loads.
                using var stage = new TutorialStage(new[] { A }).Load((s, list) => list.Add(s.Sequence(A, "first")));
                Assert.False(stage.Manager.StartTutorial(A));
                Assert.False(stage.Manager.IsAnyTutorialLaunched);
                Assert.False(stage.Overlay.BackgroundImage!.GameObject.ActiveSelf);
                stage.Click("other");
                // The click reaches a button that no step targets, which shows that the refused
                // tutorial left no blocking overlay behind.
                Assert.Equal(new[] { "other" }, stage.Clicks);
                break;
            }

            case "starting the running id neither restarts nor queues it":
            {
                using var stage = new TutorialStage().Load((s, list) => list.Add(s.Sequence(A, "first", "second")));
                Assert.True(stage.Manager.StartTutorial(A));
                stage.Click("first");
                stage.Fixture.Step();
                Assert.Equal("second", stage.Manager.CurrentStepName);

                // The call returns true although the tutorial is already running, so true does not
                // mean that a new run began. The step staying at second shows that it was not
                // restarted.
                Assert.True(stage.Manager.StartTutorial(A));
                stage.Fixture.Step();
                Assert.Equal("second", stage.Manager.CurrentStepName);

                // Nothing was queued, so an abort leaves the manager idle and the tutorial unrecorded.
                stage.Manager.AbortTutorial();
                Assert.False(stage.Manager.IsAnyTutorialLaunched);
                Assert.False(stage.IsSaved(A));
                break;
            }

            case "a second id waits in the queue once":
            {
                using var stage = new TutorialStage().Load((s, list) =>
                {
                    list.Add(s.Sequence(A, "first"));
                    list.Add(s.Sequence(B, "second"));
                });
                Assert.True(stage.Manager.StartTutorial(A));
                Assert.True(stage.Manager.StartTutorial(B));
                // The repeated request is accepted too but adds no second entry, which the abort
                // at the end of this case proves.
                Assert.True(stage.Manager.StartTutorial(B));
                Assert.Equal(A, stage.Manager.CurrentTutorialId);

                // Outside the step's target, the click is swallowed.
                stage.Click("second");
                Assert.Empty(stage.Clicks);
                stage.Click("first");
                stage.Fixture.Step();
                // One frame after the click is enough to finish A and take B from the queue.
                Assert.Equal((B, "second"), (stage.Manager.CurrentTutorialId, stage.Manager.CurrentStepName));
                Assert.True(stage.IsSaved(A));

                // B was queued once: aborting it starts nothing more.
                stage.Manager.AbortTutorial();
                Assert.False(stage.Manager.IsAnyTutorialLaunched);
                Assert.False(stage.Overlay.BackgroundImage!.GameObject.ActiveSelf);
                break;
            }

            case "a scaled start delay runs before time stops":
            {
                using var stage = new TutorialStage().Load((s, list) =>
                {
                    var sequence = s.Sequence(A, "first");
                    sequence.StopTime = true;
                    list.Add(sequence);
                });
                // A speed other than 1 is set before the start, so the last assertion can tell
                // restoring the previous scale from resetting it to normal.
                stage.TimeScale = 0.5f;
                Assert.True(stage.Manager.StartTutorial(A, 2f, realtimeDelay: false));

                // Two scaled seconds are four real ones at half speed.
                stage.Seconds(3.5f);
                Assert.Null(stage.Manager.CurrentStepName);
                Assert.Equal(0.5f, stage.TimeScale);
                // At half speed 3.5 real seconds make 1.75 scaled ones, short of the delay of 2.
                // Another 0.6 brings the total to 4.1 real and 2.05 scaled seconds, so the step
                // starts and time stops.
                stage.Seconds(0.6f);
                Assert.Equal("first", stage.Manager.CurrentStepName);
                Assert.Equal(0f, stage.TimeScale);

                stage.Click("first");
                stage.Fixture.Step(2);
                Assert.False(stage.Manager.IsAnyTutorialLaunched);
                Assert.Equal(0.5f, stage.TimeScale);
                break;
            }

            case "the id is saved before the completion delay":
            {
                using var stage = new TutorialStage().Load((s, list) =>
                {
                    var sequence = s.Sequence(A, "first");
                    // The delay lies between the last step's completion and the end of the
                    // tutorial. With StopTime also set, the case shows that time stays stopped
                    // until the delay is over or aborted.
                    sequence.CompletionDelay = 1f;
                    sequence.StopTime = true;
                    list.Add(sequence);
                    list.Add(s.Sequence(B, "second"));
                });
                stage.Manager.StartTutorial(A);
                stage.Manager.StartTutorial(B);
                stage.Click("first");
                stage.Fixture.Step();

                // Saved at once, though the tutorial still counts as running through its delay.
                Assert.True(stage.IsSaved(A));
                Assert.Equal(A, stage.Manager.CurrentTutorialId);
                Assert.Null(stage.Manager.CurrentStepName);
                Assert.Equal(0f, stage.TimeScale);

                // Aborting in the delay keeps the record and goes on with the queue.
                stage.Manager.AbortTutorial();
                Assert.True(stage.IsSaved(A));
                Assert.Equal(1f, stage.TimeScale);
                // B is already on its step without another frame, so the abort itself starts the
                // next tutorial in the queue.
                Assert.Equal((B, "second"), (stage.Manager.CurrentTutorialId, stage.Manager.CurrentStepName));
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(scenario), scenario, "No such case.");
        }
    }

    [Fact]
    public void A_tutorial_asked_for_before_any_manager_runs_once_one_is_enabled()
    {
        using var stage = new TutorialStage();
        // Clears the active manager and any waiting requests, so that the calls below find no
        // manager to run them.
        TutorialManager.ResetStaticState();

        Assert.True(TutorialManager.TryRun(A));
        // A second request for a waiting id is accepted but does not replace the first: the one
        // pending entry keeps delay 0, not 5.
        Assert.True(TutorialManager.TryRun(A, 5f));
        var pending = Assert.Single(TutorialManager.PendingWithoutManager);
        Assert.Equal(new TutorialManager.TutorialRequest(A, 0f, false), pending);

        // Loading brings up a manager that takes over the waiting request, so the tutorial runs
        // without any call to StartTutorial.
        stage.Load((s, list) => list.Add(s.Sequence(A, "first")));

        Assert.Same(stage.Manager, TutorialManager.Active);
        Assert.Empty(TutorialManager.PendingWithoutManager);
        Assert.Equal((A, "first"), (stage.Manager.CurrentTutorialId, stage.Manager.CurrentStepName));
    }

    [Fact]
    public void Signals_complete_a_step_by_name_and_by_payload_when_it_names_one()
    {
        // The first step names a signal but no payload and accepts whatever comes with it; the
        // second completes only if the payload is exactly rifleman.
        using var stage = new TutorialStage().Load((s, list) => list.Add(s.Sequence(
            A,
            new TutorialStep { StepName = "any payload", Target = s.Rect("first"), CompletionSignal = TutorialSignals.WinBattleChestOpened },
            new TutorialStep { StepName = "exact payload", Target = s.Rect("first"), CompletionSignal = TutorialSignals.DeckCardUpgraded, CompletionSignalPayload = "rifleman" })));
        stage.Manager.StartTutorial(A);

        // This signal belongs to the second step and comes too early. It neither completes the
        // first step nor is kept, because the second step is still waiting once it becomes
        // current.
        TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, "rifleman");
        stage.Fixture.Step();
        Assert.Equal("any payload", stage.Manager.CurrentStepName);
        TutorialSignalBus.RaiseSignal(TutorialSignals.WinBattleChestOpened, "whatever");
        stage.Fixture.Step(2);
        Assert.Equal("exact payload", stage.Manager.CurrentStepName);

        // None of the next three calls may complete the step: a different payload, a missing
        // payload, and the name of a step that is already finished.
        TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, "sniper");
        TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, null);
        stage.Manager.SendCompleteEventName("any payload");
        stage.Fixture.Step(2);
        Assert.Equal("exact payload", stage.Manager.CurrentStepName);

        TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, "rifleman");
        stage.Fixture.Step(2);
        Assert.True(stage.IsSaved(A));
    }

    [Fact]
    public void A_step_waiting_for_data_is_shown_a_frame_after_it_and_uses_the_oldest_record()
    {
        // Both tutorials use the same step name, so only the tutorial id can tell their data
        // records apart.
        using var stage = new TutorialStage().Load((s, list) =>
        {
            list.Add(s.Sequence(A, new TutorialStep { StepName = "fed", WaitForStepData = true, Instruction = "authored" }));
            list.Add(s.Sequence(B, new TutorialStep { StepName = "fed", WaitForStepData = true }));
        });
        stage.Manager.StartTutorial(A);
        stage.Fixture.Step(3);
        // The tutorial is running, but without data it has no target, so the overlay stays hidden
        // however many frames pass.
        Assert.False(stage.Overlay.BackgroundImage!.GameObject.ActiveSelf);

        // Two records are queued for A and one for B while A is running. The oldest record for A
        // wins, and its instruction replaces the authored one.
        stage.Manager.SendStepData(A, "fed", stage.Rect("second"), stage["second"], instruction: "Tap second");
        stage.Manager.SendStepData(A, "fed", stage.Rect("third"), stage["third"]);
        stage.Manager.SendStepData(B, "fed", stage.Rect("third"), stage["third"]);
        stage.Fixture.Step();
        // The first frame after the data still shows nothing; the step appears on the second.
        Assert.False(stage.Overlay.BackgroundImage.GameObject.ActiveSelf);
        stage.Fixture.Step();
        Assert.Equal("Tap second", stage.Overlay.InstructionText!.Content);

        // The fed button completes the step; the newer record for this tutorial goes with it, the other tutorial's stays.
        stage.Click("second");
        stage.Fixture.Step();
        Assert.True(stage.IsSaved(A));
        // B is sent no new data here. It uses the record that arrived while A was running, which
        // completing A must not have removed.
        stage.Manager.StartTutorial(B);
        stage.Fixture.Step(2);
        Assert.Equal((B, "fed"), (stage.Manager.CurrentTutorialId, stage.Manager.CurrentStepName));
        stage.Click("third");
        stage.Fixture.Step();
        Assert.True(stage.IsSaved(B));
        // Third occurs once, from B's step; the unused record for A produced no click or step of
        // its own.
        Assert.Equal(new[] { "second", "third" }, stage.Clicks);
    }

    [Fact]
    public void A_step_that_does_not_wait_is_shown_and_hidden_in_the_same_frame()
    {
        using var stage = new TutorialStage().Load((s, list) => list.Add(s.Sequence(
            A,
            new TutorialStep { StepName = "flash", Target = s.Rect("first"), WaitForCondition = false, Instruction = "Gone at once" },
            new TutorialStep { StepName = "second", Target = s.Rect("second"), CompletionButton = s["second"] })));

        stage.Manager.StartTutorial(A);

        // No frame has been stepped since the start, so the manager went through the first step
        // and on to the second within the call.
        Assert.Equal("second", stage.Manager.CurrentStepName);
        // The second step has no instruction, so the text of the first must be cleared and not
        // left on screen.
        Assert.Equal(string.Empty, stage.Overlay.InstructionText!.Content);
        // The first step's target is no longer open: the overlay now belongs to the second step
        // and swallows the click.
        stage.Click("first");
        Assert.Empty(stage.Clicks);
    }

    /// <summary>
    /// Pairs the full expected message with a callback that authors one mistake. Positions in
    /// messages count from zero, so the null second sequence is reported as sequence 1. The list
    /// allows null entries so that an empty slot can be authored at all.
    /// </summary>
    public static TheoryData<string, Action<TutorialStage, List<SceneTutorialSequence?>>> MisauthoredScenes => new()
    {
        { "TutorialManager 'Tutorials' requires authored tutorial sequences.", (_, _) => { } },
        { "Tutorial sequence 1 is empty.", (s, list) => list.AddRange(new[] { s.Sequence(A, "first"), null }) },
        { "Tutorial id 'meta.chest.win_battle' is authored more than once.", (s, list) => list.AddRange(new[] { s.Sequence(A, "first"), s.Sequence(A, "second") }) },
        { "Tutorial 'meta.chest.win_battle' requires at least one authored step.", (s, list) => list.Add(s.Sequence(A, Array.Empty<string>())) },
        { "Tutorial 'meta.chest.win_battle' has duplicate step 'first'.", (s, list) => list.Add(s.Sequence(A, "first", "first")) },
        { "Tutorial 'meta.chest.win_battle' step 'bare' requires a target.", (s, list) => list.Add(s.Sequence(A, new TutorialStep { StepName = "bare" })) },
        { "Tutorial 'meta.chest.win_battle' step 'mover' requires a secondary target.", (s, list) => list.Add(s.Sequence(A, new TutorialStep { StepName = "mover", Target = s.Rect("first"), PointerMode = TutorialPointerMode.MoveBetweenTargets })) },
        { "Tutorial 'meta.chest.win_battle' step 'tight' has invalid presentation values.", (s, list) => list.Add(s.Sequence(A, new TutorialStep { StepName = "tight", Target = s.Rect("first"), TargetPadding = -1f })) },
        { "Tutorial 'meta.chest.win_battle' step 'holes' has an empty pass-through target.", (s, list) => list.Add(s.Sequence(A, new TutorialStep { StepName = "holes", Target = s.Rect("first"), PassThroughTargets = new() { null } })) },
    };

    [Theory]
    [MemberData(nameof(MisauthoredScenes))]
    public void A_misauthored_scene_fails_when_the_manager_wakes(string message, Action<TutorialStage, List<SceneTutorialSequence?>> author)
    {
        using var stage = new TutorialStage();
        // The failure happens while the manager wakes and reaches the log instead of this method,
        // so it must be announced before Load and is looked up in the log afterwards.
        stage.Fixture.ExpectLoggedException<InvalidOperationException>(message);

        stage.Load(author);

        stage.Fixture.AssertLogged(LogLevel.Exception, message);
    }

    [Fact]
    public void A_step_fed_its_target_needs_none_authored_and_a_blank_step_name_is_refused()
    {
        // This pointer mode moves to a secondary target, yet neither target is authored.
        // WaitForStepData lifts that demand, because the targets are to come with the data.
        using var stage = new TutorialStage().Load((s, list) => list.Add(s.Sequence(A, new TutorialStep { StepName = "fed", WaitForStepData = true, PointerMode = TutorialPointerMode.MoveToSecondaryAndRestart })));

        // The arguments are checked before anything else matters: no tutorial is running here, yet
        // the blank name is what gets reported.
        Assert.Equal("stepName", Assert.Throws<ArgumentException>(() => stage.Manager.SendStepData(A, " ", null, null)).ParamName);
        Assert.Equal("tutorialId", Assert.Throws<ArgumentException>(() => stage.Manager.StartTutorial("")).ParamName);
        Assert.Equal("delay", Assert.Throws<ArgumentOutOfRangeException>(() => TutorialManager.TryRun(A, -1f)).ParamName);
        // This overload takes the tutorial id from the running tutorial, and none has been started
        // in this test.
        Assert.Equal(
            "Step data without a tutorial id requires an active tutorial.",
            Assert.Throws<InvalidOperationException>(() => stage.Manager.SendStepData("fed", null, null)).Message);
        // The null is the second entry and is reported as target 1, counted from zero. The missing
        // main and secondary targets are not what is refused.
        Assert.Equal(
            "Dynamic pass-through target 1 is empty.",
            Assert.Throws<InvalidOperationException>(() => stage.Manager.SendStepData(A, "fed", null, null, new[] { stage.Rect("first"), null })).Message);
    }

    [Fact]
    public void Disabling_the_manager_mid_tutorial_puts_time_back_and_forgets_the_queue()
    {
        using var stage = new TutorialStage().Load((s, list) =>
        {
            var sequence = s.Sequence(A, "first");
            sequence.StopTime = true;
            list.Add(sequence);
            list.Add(s.Sequence(B, "second"));
        });
        stage.Manager.StartTutorial(A);
        stage.Manager.StartTutorial(B);
        Assert.Equal(0f, stage.TimeScale);

        // Disabling acts at once, with no frame needed: it ends A, restores the time scale that A
        // had stopped and withdraws the manager as the active one.
        stage.Manager.Enabled = false;

        Assert.Equal(1f, stage.TimeScale);
        Assert.Null(TutorialManager.Active);
        Assert.False(stage.Manager.IsAnyTutorialLaunched);
        // Enabling the manager again brings back neither A nor the waiting B, so the queue was
        // dropped and not merely paused.
        stage.Manager.Enabled = true;
        stage.Fixture.Step();
        Assert.False(stage.Manager.IsAnyTutorialLaunched);
        // An interrupted tutorial is not recorded as completed, so both can still be started
        // later.
        Assert.False(stage.IsSaved(A) || stage.IsSaved(B));
    }
}
