/*
 * Checks the authored tutorials as the manager wakes, and guards ids, step names and delays passed
 * to its calls. Awake runs ValidateReferences before it stores the overlay, so a failed check
 * leaves WiredOverlay throwing as well. The walk goes from the overlay and progress service to
 * each sequence, then through its steps. RunTutorial and RunStep rely on it when they use Steps
 * and StepName without null checks.
 */
using Korvane.Global;

namespace Korvane.Tutorial;

public sealed partial class TutorialManager
{
    // The authored sequences and steps, checked once when the manager wakes, first failure first.
    private void ValidateReferences()
    {
        if (Overlay is null)
        {
            throw new InvalidOperationException("TutorialManager '" + Name + "' requires overlay.");
        }

        // Called only for its exception; the service is fetched again whenever a tutorial starts
        // or completes.
        RequireTutorials();
        if (TutorialSequences is not { Count: > 0 } sequences)
        {
            throw new InvalidOperationException("TutorialManager '" + Name + "' requires authored tutorial sequences.");
        }

        // Ordinal like FindSequence, which returns the first match, so a second sequence with the
        // same id could not be started.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < sequences.Count; i++)
        {
            var sequence = sequences[i] ?? throw new InvalidOperationException($"Tutorial sequence {i} is empty.");
            var id = RequireId(sequence.TutorialId);
            if (!ids.Add(id))
            {
                throw new InvalidOperationException("Tutorial id '" + id + "' is authored more than once.");
            }

            if (sequence.Steps is not { Count: > 0 } steps)
            {
                throw new InvalidOperationException("Tutorial '" + id + "' requires at least one authored step.");
            }

            ValidateSteps(id, steps);
        }
    }

    private static void ValidateSteps(string id, List<TutorialStep?> steps)
    {
        // Names need to be unique only within one tutorial, because step data is keyed by tutorial
        // id plus step name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i] ?? throw new InvalidOperationException($"Tutorial '{id}' step {i} is empty.");
            var name = RequireStepName(step.StepName);
            if (!names.Add(name))
            {
                throw new InvalidOperationException("Tutorial '" + id + "' has duplicate step '" + name + "'.");
            }

            var prefix = "Tutorial '" + id + "' step '" + name + "' ";
            // Either mode alone makes a target necessary: mask None with PointAtTarget still needs
            // one, unless the step waits for data that can bring it.
            var presented = step.MaskMode != TutorialMaskMode.None || step.PointerMode != TutorialPointerMode.None;
            if (presented && step.Target is null && !step.WaitForStepData)
            {
                throw new InvalidOperationException(prefix + "requires a target.");
            }

            var moving = step.PointerMode is TutorialPointerMode.MoveBetweenTargets or TutorialPointerMode.MoveToSecondaryAndRestart;
            if (moving && step.SecondaryTarget is null && !step.WaitForStepData)
            {
                throw new InvalidOperationException(prefix + "requires a secondary target.");
            }

            // Written as the ranges that work, so a value that is not a number fails too.
            if (!(step.PointerMoveSpeed > 0f && step.TargetPadding >= 0f))
            {
                // Applies even to steps without a pointer: speed 0 fails, while padding 0 passes.
                throw new InvalidOperationException(prefix + "has invalid presentation values.");
            }

            // An empty list passes; only a missing one fails.
            if (step.PassThroughTargets is not { } passThrough)
            {
                throw new InvalidOperationException(prefix + "requires a pass-through list.");
            }

            if (passThrough.Contains(null))
            {
                throw new InvalidOperationException(prefix + "has an empty pass-through target.");
            }
        }
    }

    private static TutorialProgressService RequireTutorials() =>
        G.Tutorials ?? throw new InvalidOperationException("TutorialManager requires initialized G.Tutorials.");

    /// <summary>
    /// Returns the id untrimmed, so surrounding spaces count in later ordinal comparisons.
    /// </summary>
    private static string RequireId(string? tutorialId) =>
        string.IsNullOrWhiteSpace(tutorialId) ? throw new ArgumentException("Tutorial id is required.", nameof(tutorialId)) : tutorialId;

    private static string RequireStepName(string? stepName) =>
        string.IsNullOrWhiteSpace(stepName) ? throw new ArgumentException("Tutorial step name is required.", nameof(stepName)) : stepName;

    /// <summary>
    /// Zero passes and means no wait; NaN fails, since NaN &gt;= 0 is false.
    /// </summary>
    private static void RequireDelay(float delay)
    {
        if (!(delay >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "Tutorial delay cannot be negative.");
        }
    }
}
