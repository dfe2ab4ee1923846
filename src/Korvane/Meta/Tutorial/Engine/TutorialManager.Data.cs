using Korvane.Engine.UI;

namespace Korvane.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>A tutorial asked for: started when nothing runs, else queued.</summary>
    public sealed record TutorialRequest(string TutorialId, float Delay, bool RealtimeDelay);

    /// <summary>Targets known only at run time, for one run of one step; an absent value keeps the step's own.</summary>
    public sealed class TutorialStepData
    {
        public TutorialStepData(RectTransform? target, Button? completionButton, IReadOnlyList<RectTransform?>? passThroughTargets, RectTransform? secondaryTarget, string? instruction)
        {
            if (passThroughTargets is not null)
            {
                for (var i = 0; i < passThroughTargets.Count; i++)
                {
                    if (passThroughTargets[i] is null)
                    {
                        throw new InvalidOperationException($"Dynamic pass-through target {i} is empty.");
                    }
                }

                PassThroughTargets = passThroughTargets.ToArray();
            }

            Target = target;
            CompletionButton = completionButton;
            SecondaryTarget = secondaryTarget;
            Instruction = instruction;
        }

        public RectTransform? Target { get; }

        public Button? CompletionButton { get; }

        /// <summary>A copy of the list passed in, or none when none was passed.</summary>
        public IReadOnlyList<RectTransform?>? PassThroughTargets { get; }

        public RectTransform? SecondaryTarget { get; }

        /// <summary>None keeps the step's instruction; the empty text shows none.</summary>
        public string? Instruction { get; }
    }

    /// <summary>Which step of which tutorial step data is for; strings compared ordinally.</summary>
    public readonly struct TutorialStepKey : IEquatable<TutorialStepKey>
    {
        public TutorialStepKey(string tutorialId, string stepName)
        {
            TutorialId = tutorialId;
            StepName = stepName;
        }

        public string TutorialId { get; }

        public string StepName { get; }

        public static bool operator ==(TutorialStepKey left, TutorialStepKey right) => left.Equals(right);

        public static bool operator !=(TutorialStepKey left, TutorialStepKey right) => !left.Equals(right);

        public bool Equals(TutorialStepKey other) =>
            string.Equals(TutorialId, other.TutorialId, StringComparison.Ordinal) && string.Equals(StepName, other.StepName, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is TutorialStepKey other && Equals(other);

        public override int GetHashCode() =>
            ((TutorialId is null ? 0 : StringComparer.Ordinal.GetHashCode(TutorialId)) * 397) ^ (StepName is null ? 0 : StringComparer.Ordinal.GetHashCode(StepName));

        public override string ToString() => TutorialId + "/" + StepName;
    }
}
