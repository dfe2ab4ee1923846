using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Routines;
using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>
/// Runs the tutorials authored in its scene one at a time: each step is shown on the overlay until
/// a click, a signal or a call completes it; after the last step the tutorial id is saved as
/// completed. Tutorials asked for while one runs wait in a queue; steps can be fed targets that
/// only exist at run time (step data).
/// </summary>
public sealed partial class TutorialManager : Component
{
    [ThreadStatic]
    private static TutorialManager? active;

    [ThreadStatic]
    private static List<TutorialRequest>? pendingWithoutManager;

    private readonly Queue<TutorialRequest> tutorialQueue = new();
    private readonly HashSet<string> queuedTutorialIds = new(StringComparer.Ordinal);
    private readonly Dictionary<TutorialStepKey, Queue<TutorialStepData>> stepData = new();
    private readonly List<TutorialStepKey> droppedKeys = new();
    private readonly Action subscribedButtonAction;
    private readonly Action<TutorialSignal> signalListener;
    private TutorialOverlay? overlay;
    private Routine? currentRoutine;
    private SceneTutorialSequence? currentSequence;
    private TutorialStep? currentStep;
    private Button? subscribedButton;
    private bool currentStepCompleted;
    private int runCount;
    private bool timeScaleCaptured;
    private float timeScaleBeforeTutorial;

    public TutorialManager()
    {
        subscribedButtonAction = MarkCurrentStepCompleted;
        signalListener = HandleSignal;
    }

    /// <summary>
    /// The one enabled manager, or none. Static, with the pending requests, so that code can ask
    /// for a tutorial before the scene that runs it is loaded; per thread because each engine runs
    /// on its own thread. Reset when the game starts.
    /// </summary>
    public static TutorialManager? Active => active;

    /// <summary>Requests made through <see cref="TryRun"/> while no manager was enabled, oldest first.</summary>
    public static IReadOnlyList<TutorialRequest> PendingWithoutManager => Pending;

    /// <summary>Scene reference: where the steps are shown.</summary>
    public TutorialOverlay? Overlay { get; set; }

    /// <summary>Scene reference: every tutorial this manager can run.</summary>
    public List<SceneTutorialSequence?>? TutorialSequences { get; set; } = new();

    /// <summary>From the start of a tutorial to its end, completion delay included.</summary>
    public bool IsAnyTutorialLaunched => currentSequence is not null;

    public string? CurrentTutorialId => currentSequence?.TutorialId;

    /// <summary>None between steps.</summary>
    public string? CurrentStepName => currentStep?.StepName;

    private static List<TutorialRequest> Pending => pendingWithoutManager ??= new List<TutorialRequest>();

    private TutorialOverlay WiredOverlay => overlay ?? throw new InvalidOperationException("TutorialManager '" + Name + "' is used before it woke.");

    /// <summary>Starts the tutorial on the enabled manager, or keeps the request (once per id) until a manager is enabled.</summary>
    public static bool TryRun(string tutorialId, float delay = 0f, bool realtimeDelay = false)
    {
        RequireId(tutorialId);
        RequireDelay(delay);
        if (active is { } manager)
        {
            return manager.StartTutorial(tutorialId, delay, realtimeDelay);
        }

        var pending = Pending;
        if (!pending.Exists(r => string.Equals(r.TutorialId, tutorialId, StringComparison.Ordinal)))
        {
            pending.Add(new TutorialRequest(tutorialId, delay, realtimeDelay));
        }

        return true;
    }

    public static void ResetStaticState()
    {
        active = null;
        pendingWithoutManager = null;
    }

    /// <summary>
    /// Starts the tutorial, or queues it behind the running one (once; the running id is not
    /// queued again). False when the manager is not running in its scene or the tutorial is completed.
    /// </summary>
    public bool StartTutorial(string tutorialId, float delay = 0f, bool realtimeDelay = false)
    {
        RequireId(tutorialId);
        RequireDelay(delay);

        // A routine needs an enabled component, so a disabled manager counts as absent too.
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            return false;
        }

        if (RequireTutorials().IsCompleted(tutorialId))
        {
            return false;
        }

        var sequence = FindSequence(tutorialId)
            ?? throw new InvalidOperationException("TutorialManager '" + Name + "' has no authored sequence '" + tutorialId + "'.");
        if (currentSequence is not null)
        {
            if (!IsTutorialLaunched(tutorialId) && queuedTutorialIds.Add(tutorialId))
            {
                tutorialQueue.Enqueue(new TutorialRequest(tutorialId, delay, realtimeDelay));
            }

            return true;
        }

        // The sequence is current before the routine's first run, which may already show a step or end it all.
        currentSequence = sequence;
        var run = ++runCount;
        var routine = StartRoutine(RunTutorial(sequence, new TutorialRequest(tutorialId, delay, realtimeDelay)));
        if (run == runCount && routine.IsRunning)
        {
            currentRoutine = routine;
        }

        return true;
    }

    public bool IsTutorialLaunched(string tutorialId) =>
        currentSequence is not null && string.Equals(currentSequence.TutorialId, RequireId(tutorialId), StringComparison.Ordinal);

    public bool IsTutorialStepLaunched(string stepName) =>
        currentStep is not null && string.Equals(currentStep.StepName, RequireStepName(stepName), StringComparison.Ordinal);

    /// <summary>Queues one step data record for that tutorial and step; each run of the step takes the oldest.</summary>
    public void SendStepData(string tutorialId, string stepName, RectTransform? target, Button? completionButton, IReadOnlyList<RectTransform?>? passThroughTargets = null, RectTransform? secondaryTarget = null, string? instruction = null)
    {
        var key = new TutorialStepKey(RequireId(tutorialId), RequireStepName(stepName));
        var record = new TutorialStepData(target, completionButton, passThroughTargets, secondaryTarget, instruction);
        if (!stepData.TryGetValue(key, out var queue))
        {
            queue = new Queue<TutorialStepData>();
            stepData.Add(key, queue);
        }

        queue.Enqueue(record);
    }

    /// <summary>Step data for the running tutorial.</summary>
    public void SendStepData(string stepName, RectTransform? target, Button? completionButton, IReadOnlyList<RectTransform?>? passThroughTargets = null, RectTransform? secondaryTarget = null, string? instruction = null)
    {
        var tutorialId = CurrentTutorialId ?? throw new InvalidOperationException("Step data without a tutorial id requires an active tutorial.");
        SendStepData(tutorialId, stepName, target, completionButton, passThroughTargets, secondaryTarget, instruction);
    }

    /// <summary>Step data for the step being run.</summary>
    public void SendStepData(RectTransform? target, Button? completionButton, IReadOnlyList<RectTransform?>? passThroughTargets = null, RectTransform? secondaryTarget = null, string? instruction = null)
    {
        if (CurrentTutorialId is not { } tutorialId || CurrentStepName is not { } stepName)
        {
            throw new InvalidOperationException("Unnamed tutorial step data requires an active tutorial step.");
        }

        SendStepData(tutorialId, stepName, target, completionButton, passThroughTargets, secondaryTarget, instruction);
    }

    /// <summary>Completes the step being run when it has this name; otherwise nothing.</summary>
    public void SendCompleteEventName(string stepName)
    {
        if (IsTutorialStepLaunched(stepName))
        {
            currentStepCompleted = true;
        }
    }

    /// <summary>The completion button's listener.</summary>
    public void MarkCurrentStepCompleted() => currentStepCompleted = true;

    /// <summary>Completes the current step when the signal is the one it waits for (and carries its payload, when it names one).</summary>
    public void HandleSignal(TutorialSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        if (currentStep is not { } step || string.IsNullOrWhiteSpace(step.CompletionSignal))
        {
            return;
        }

        if (string.Equals(step.CompletionSignal, signal.Name, StringComparison.Ordinal)
            && (string.IsNullOrEmpty(step.CompletionSignalPayload) || string.Equals(step.CompletionSignalPayload, signal.Payload, StringComparison.Ordinal)))
        {
            currentStepCompleted = true;
        }
    }

    /// <summary>Aborts the running tutorial without recording it, hides the overlay and starts the next queued one.</summary>
    public void AbortTutorial() => Abort(startNextQueued: true, hideOverlay: true);

    public void AbortSpecificTutorial(string tutorialId)
    {
        if (IsTutorialLaunched(tutorialId))
        {
            AbortTutorial();
        }
    }

    /// <summary>The overlay as a plain blocking dim.</summary>
    public void EnableOverlay() => WiredOverlay.Show();

    public void DisableOverlay() => WiredOverlay.Hide();

    /// <summary>Puts back the time scale this manager found when it stopped time, if it did.</summary>
    public void RestoreTimeScale()
    {
        if (!timeScaleCaptured)
        {
            return;
        }

        Clock().TimeScale = timeScaleBeforeTutorial;
        timeScaleCaptured = false;
    }

    protected override void Awake()
    {
        ValidateReferences();
        overlay = Overlay;
    }

    protected override void OnEnable()
    {
        if (active is { } other && !ReferenceEquals(other, this))
        {
            throw new InvalidOperationException("Only one active TutorialManager is allowed.");
        }

        active = this;
        TutorialSignalBus.SignalRaised += signalListener;
        var pending = Pending.ToArray();
        Pending.Clear();
        foreach (var request in pending)
        {
            StartTutorial(request.TutorialId, request.Delay, request.RealtimeDelay);
        }
    }

    protected override void OnDisable()
    {
        TutorialSignalBus.SignalRaised -= signalListener;
        if (ReferenceEquals(active, this))
        {
            active = null;
        }

        Abort(startNextQueued: false, hideOverlay: false);
        tutorialQueue.Clear();
        queuedTutorialIds.Clear();
    }

    private IEnumerator RunTutorial(SceneTutorialSequence sequence, TutorialRequest request)
    {
        if (request.Delay > 0f)
        {
            yield return request.RealtimeDelay ? new WaitForUnscaledSeconds(request.Delay) : new WaitForSeconds(request.Delay);
        }

        if (sequence.StopTime)
        {
            var clock = Clock();
            timeScaleBeforeTutorial = clock.TimeScale;
            timeScaleCaptured = true;
            clock.TimeScale = 0f;
        }

        foreach (var step in sequence.Steps!)
        {
            yield return RunStep(request.TutorialId, step!);
        }

        RequireTutorials().Complete(request.TutorialId);
        sequence.CompleteEvent?.Invoke();
        if (sequence.CompletionDelay > 0f)
        {
            yield return new WaitForUnscaledSeconds(sequence.CompletionDelay);
        }

        CompleteTutorial(request.TutorialId);
    }

    private IEnumerator RunStep(string tutorialId, TutorialStep step)
    {
        currentStep = step;
        currentStepCompleted = false;
        var key = new TutorialStepKey(tutorialId, step.StepName!);
        TutorialStepData? data;
        if (!step.WaitForStepData)
        {
            TryTakeStepData(key, out data);
        }
        else
        {
            // The step is shown one frame after its record was found.
            while (true)
            {
                var found = TryTakeStepData(key, out data);
                yield return null;
                if (found)
                {
                    break;
                }
            }
        }

        var target = data?.Target ?? step.Target;
        var button = data?.CompletionButton ?? step.CompletionButton;
        var passThrough = data?.PassThroughTargets ?? step.PassThroughTargets;
        var secondary = data?.SecondaryTarget ?? step.SecondaryTarget;
        var instruction = data?.Instruction ?? step.Instruction;
        WiredOverlay.Show(target, passThrough, step.MaskMode, step.PointerMode, secondary, step.PointerOffset, step.PointerMoveSpeed, step.TargetPadding, step.ShowBackground, step.BlockOutsideTargets, instruction);
        if (step.WaitForCondition)
        {
            if (button is not null)
            {
                Subscribe(button);
            }

            while (!currentStepCompleted)
            {
                yield return null;
            }
        }

        Unsubscribe();
        WiredOverlay.Hide();
        currentStep = null;
    }

    private bool TryTakeStepData(TutorialStepKey key, out TutorialStepData? data)
    {
        data = null;
        if (!stepData.TryGetValue(key, out var queue))
        {
            return false;
        }

        data = queue.Dequeue();
        if (queue.Count == 0)
        {
            stepData.Remove(key);
        }

        return true;
    }

    private void Subscribe(Button button)
    {
        Unsubscribe();
        button.OnClick.AddListener(subscribedButtonAction);
        subscribedButton = button;
    }

    private void Unsubscribe()
    {
        subscribedButton?.OnClick.RemoveListener(subscribedButtonAction);
        subscribedButton = null;
    }

    // The end of a tutorial's own routine, which then simply returns.
    private void CompleteTutorial(string tutorialId)
    {
        RestoreTimeScale();
        ClearCurrent();
        WiredOverlay.Hide();
        DropStepData(tutorialId);
        StartNextQueued();
    }

    private void Abort(bool startNextQueued, bool hideOverlay)
    {
        var tutorialId = CurrentTutorialId;
        currentRoutine?.Stop();
        RestoreTimeScale();
        ClearCurrent();
        if (hideOverlay)
        {
            WiredOverlay.Hide();
        }

        if (tutorialId is not null)
        {
            DropStepData(tutorialId);
        }

        if (startNextQueued)
        {
            StartNextQueued();
        }
    }

    private void ClearCurrent()
    {
        currentRoutine = null;
        currentSequence = null;
        currentStep = null;
        currentStepCompleted = false;
        Unsubscribe();
    }

    // Requests for tutorials completed in the meantime fall out here.
    private void StartNextQueued()
    {
        while (tutorialQueue.Count > 0)
        {
            var request = tutorialQueue.Dequeue();
            queuedTutorialIds.Remove(request.TutorialId);
            if (StartTutorial(request.TutorialId, request.Delay, request.RealtimeDelay))
            {
                return;
            }
        }
    }

    private void DropStepData(string tutorialId)
    {
        droppedKeys.Clear();
        foreach (var key in stepData.Keys)
        {
            if (string.Equals(key.TutorialId, tutorialId, StringComparison.Ordinal))
            {
                droppedKeys.Add(key);
            }
        }

        foreach (var key in droppedKeys)
        {
            stepData.Remove(key);
        }
    }

    private SceneTutorialSequence? FindSequence(string tutorialId)
    {
        foreach (var sequence in TutorialSequences ?? new List<SceneTutorialSequence?>())
        {
            if (sequence is not null && string.Equals(sequence.TutorialId, tutorialId, StringComparison.Ordinal))
            {
                return sequence;
            }
        }

        return null;
    }

    private Engine.Time.TimeKeeper Clock() =>
        (GameObject.Runtime ?? throw new InvalidOperationException("TutorialManager '" + Name + "' needs a running engine.")).Time;
}
