/*
 * Runs a guided battle as one long routine that waits on flags set by event handlers. Awake checks
 * the scene references and packs them into a Wiring, and one frame after Start, TryStart clears
 * the flags, hooks the events and starts RunLesson. Each interactive step there sets the state,
 * tells the bridge which action to allow, shows a prompt and polls its flag once a frame. The
 * state matters to both sides: most handlers count an event only in the step that asks for it. The
 * end of RunLesson and Stop, reached through OnDisable, both release the battle and unhook the
 * events.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Trenches;
using Korvane.Engine.Core;
using Korvane.Engine.Routines;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Tutorial;

namespace Korvane.Tutorial;

/// <summary>
/// The scripted first battle: leads a new player through the lesson's states in a fixed order,
/// allowing one kind of action in each and pointing at it on the overlay. It sees the battle only
/// through its bridge and never records completion; the battle does that when the lesson is won.
/// </summary>
public sealed class FirstBattleTutorialManager : Component
{
    /// <summary>Starts the log line of every prompt: the state follows, then where the hand points.</summary>
    public const string LogPrefix = "First battle lesson ";

    /// <summary>
    /// The two lists are refilled before each prompt that uses them, so repeated prompts need no
    /// new list.
    /// </summary>
    private readonly List<RectTransform?> gasPassThroughTargets = new();
    private readonly List<RectTransform?> cardPassThroughTargets = new();
    /// <summary>
    /// The handlers are kept as delegates so that Subscribe and Unsubscribe add and remove the very
    /// same instances.
    /// </summary>
    private readonly Action cameraDragged;
    private readonly Action<BattleSide, UnitDeploymentCardConfig> cardPlayed;
    private readonly Action<BattleSide, ArtillerySkillConfig, TrenchActor?> skillCast;
    private readonly Action<FirstBattleTutorialSquadRole> squadDefeated;
    private readonly Action attackOrdered;
    private readonly Action<TrenchActor, TrenchOwner, TrenchOwner> trenchOwnerChanged;
    /// <summary>
    /// Stays null until Awake has passed its checks; Wired throws on null, while Stop and
    /// Unsubscribe accept it.
    /// </summary>
    private Wiring? wired;
    private Routine? routine;
    /// <summary>
    /// The trench whose OwnerChanged is hooked. Keeping it lets Unsubscribe detach from that same
    /// trench without asking the bridge again, and OnSkillCast uses it to recognise the right
    /// target.
    /// </summary>
    private TrenchActor? subscribedTutorialTrench;
    private bool subscribed;
    /// <summary>
    /// True from the return of PrepareTutorial until the lesson ends or is stopped; it tells Stop
    /// whether a FinishTutorial call is still owed.
    /// </summary>
    private bool prepared;
    /// <summary>
    /// This flag and the ones below are the only link from the event handlers to RunLesson. They
    /// stay set until TryStart clears them, except trenchCaptured, which can fall back to false.
    /// </summary>
    private bool cameraDragCompleted;
    private bool initialRiflemenPlayed;
    private bool initialRiflemenDefeated;
    private bool gasCast;
    private bool tankPlayed;
    private bool reinforcementRiflemenPlayed;

    // Follows the trench's owner both ways, so a capture the enemy took back no longer counts.
    private bool trenchCaptured;
    private bool attackOrderedFlag;

    public FirstBattleTutorialManager()
    {
        cameraDragged = OnCameraDragCompleted;
        cardPlayed = OnCardPlayed;
        skillCast = OnSkillCast;
        squadDefeated = OnSquadDefeated;
        attackOrdered = OnAttackOrdered;
        trenchOwnerChanged = OnTrenchOwnerChanged;
    }

    /// <summary>Raised on every change of state, with the previous and the new state.</summary>
    public event Action<FirstBattleTutorialState, FirstBattleTutorialState>? StateChanged;

    /// <summary>Scene reference (required).</summary>
    public TutorialOverlay? Overlay { get; set; }

    /// <summary>Scene reference (required).</summary>
    public FirstBattleTutorialRuntimeBridge? RuntimeBridge { get; set; }

    /// <summary>Scene reference (required).</summary>
    public FirstBattleTutorialConfig? Config { get; set; }

    /// <summary>Scene reference (required).</summary>
    public BattlefieldCameraController? CameraController { get; set; }

    /// <summary>Scene reference (required): where the swipe hand starts.</summary>
    public RectTransform? CameraSwipeStart { get; set; }

    /// <summary>Scene reference (required): where the swipe hand ends.</summary>
    public RectTransform? CameraSwipeEnd { get; set; }

    /// <summary>Scene reference (required): the surface that takes camera drags; kept clickable during card prompts.</summary>
    public RectTransform? CameraInputTarget { get; set; }

    /// <summary>Scene data: hand offset of the card and attack prompts, in canvas units.</summary>
    public Vector2 ActionHandOffset { get; set; } = new(36f, -36f);

    /// <summary>Scene data: hole padding of the prompts, in canvas units; not negative.</summary>
    public float TargetPadding { get; set; } = 16f;

    public FirstBattleTutorialState State { get; private set; }

    /// <summary>The bridge's tutorial trench.</summary>
    public TrenchActor TutorialTrench => Wired.Bridge.TutorialTrench;

    private Wiring Wired => wired ?? throw new InvalidOperationException("FirstBattleTutorialManager '" + Name + "' has not woken.");

    /// <summary>
    /// The references are copied into the Wiring here, so assigning one of those properties later
    /// has no effect on the lesson. TargetPadding and ActionHandOffset are read again at each
    /// prompt that uses them.
    /// </summary>
    protected override void Awake()
    {
        if (Overlay is not { } overlay || RuntimeBridge is not { } bridge || Config is not { } config || CameraController is not { } camera
            || CameraSwipeStart is not { } swipeStart || CameraSwipeEnd is not { } swipeEnd || CameraInputTarget is not { } inputTarget)
        {
            throw new InvalidOperationException("FirstBattleTutorialManager '" + Name + "' requires all runtime and presentation references.");
        }

        // Written so that NaN is refused too.
        if (!(TargetPadding >= 0f))
        {
            throw new InvalidOperationException("FirstBattleTutorialManager '" + Name + "' has invalid target padding.");
        }

        // Both checks come before wired is assigned, so if either throws, the component counts as
        // not woken.
        config.Validate();
        RequireTutorials();
        wired = new Wiring(overlay, bridge, config, camera, swipeStart, swipeEnd, inputTarget);
    }

    /// <summary>The HUD starts in the scene's first frame too, so the lesson looks one frame later.</summary>
    protected override void Start() => StartRoutine(StartNextFrame());

    protected override void OnDisable()
    {
        // A lesson that ran to its end has cleared all three, so disabling the component
        // afterwards skips Stop and State remains Completed.
        if (routine is not null || prepared || subscribed)
        {
            Stop(completed: false);
        }
    }

    private static TutorialProgressService RequireTutorials() =>
        G.Tutorials ?? throw new InvalidOperationException("FirstBattleTutorialManager requires initialized G.Tutorials.");

    private IEnumerator StartNextFrame()
    {
        yield return null;
        TryStart();
    }

    /// <summary>
    /// Starts nothing if a lesson is running, if this battle is not the tutorial one, or if the
    /// lesson is already completed. In those cases no event is hooked and the allowed action is
    /// left alone.
    /// </summary>
    private void TryStart()
    {
        var parts = Wired;
        if (routine is { IsRunning: true } || !parts.Bridge.IsFirstBattleTutorial)
        {
            return;
        }

        if (RequireTutorials().IsCompleted(TutorialIds.FirstBattle))
        {
            return;
        }

        // Fetched once and handed on, so that the ownership events, the camera moves and the
        // prompts all concern the same trench.
        var trench = parts.Bridge.TutorialTrench;
        cameraDragCompleted = false;
        initialRiflemenPlayed = false;
        initialRiflemenDefeated = false;
        gasCast = false;
        tankPlayed = false;
        reinforcementRiflemenPlayed = false;
        // OwnerChanged reports only changes, so the starting owner has to be read here. If the
        // player already holds the trench, the later wait for its capture ends at once unless it
        // is lost in between.
        trenchCaptured = trench.IsOwnedBy(parts.Bridge.PlayerSide);
        attackOrderedFlag = false;
        // The handlers must be in place before the routine runs, because RunLesson sees nothing
        // but the flags they set.
        Subscribe(parts, trench);
        routine = StartRoutine(RunLesson(parts, trench));
    }

    /// <summary>
    /// The order within a step matters: SetState comes before the allowed action and the prompt,
    /// since the handlers compare events with State. A card played while its prompt is still
    /// looking for a target therefore counts already, and the wait after the prompt ends at once.
    /// </summary>
    private IEnumerator RunLesson(Wiring parts, TrenchActor trench)
    {
        var bridge = parts.Bridge;
        var config = parts.Config;
        var overlay = parts.Overlay;
        var speed = config.PointerMoveSpeed;

        bridge.PrepareTutorial(config);
        // Set only after PrepareTutorial returns, so a preparation that throws is not followed by
        // FinishTutorial when the component is disabled.
        prepared = true;
        SetState(FirstBattleTutorialState.SwipeCamera);
        bridge.SetAllowedAction(FirstBattleTutorialAction.CameraDrag);
        parts.Camera.SetCinematicInputLocked(false);
        // The swipe prompt neither masks nor blocks anything, so the drag can start anywhere and
        // not just under the hand.
        overlay.Show(
            parts.SwipeStart, null, TutorialMaskMode.None, TutorialPointerMode.MoveToSecondaryAndRestart, parts.SwipeEnd,
            Vector2.Zero, speed, 0f, showBackground: false, blockOutsideTargets: false, config.SwipeInstruction);
        LogPrompt(parts.SwipeStart, parts.SwipeEnd);
        while (!cameraDragCompleted)
        {
            yield return null;
        }

        overlay.Hide();
        // State and allowed action are still those of the camera step here, so the player can go
        // on dragging until the defenders are ready.
        while (!bridge.EnemyDefendersReady)
        {
            yield return null;
        }

        SetState(FirstBattleTutorialState.DeployInitialRiflemen);
        bridge.SetAllowedAction(FirstBattleTutorialAction.PlayInitialRiflemen);
        yield return CardPrompt(parts, config.RiflemanCard!, config.RiflemanInstruction);
        while (!initialRiflemenPlayed)
        {
            yield return null;
        }

        overlay.Hide();
        bridge.SetAllowedAction(FirstBattleTutorialAction.None);
        SetState(FirstBattleTutorialState.WaitForInitialRiflemenDefeat);
        // The defeat is recorded in any state, so a squad lost before this wait begins does not
        // leave the lesson hanging.
        while (!initialRiflemenDefeated)
        {
            yield return null;
        }

        // Leaves the camera locked on purpose: it must hold still while the gas prompt points at
        // the trench, and is unlocked only after the cast.
        yield return FocusOnTrench(parts, trench);

        bridge.RevealSkill(config.GasSkill!);
        SetState(FirstBattleTutorialState.CastGas);
        bridge.SetAllowedAction(FirstBattleTutorialAction.CastGas);
        yield return GasPrompt(parts, trench);
        while (!gasCast)
        {
            yield return null;
        }

        overlay.Hide();
        bridge.SetAllowedAction(FirstBattleTutorialAction.None);
        parts.Camera.SetCinematicInputLocked(false);
        SetState(FirstBattleTutorialState.WaitAfterGasCast);
        // No action is allowed during this delay, but the camera is free again.
        yield return new WaitForSeconds(config.DelayAfterGasCast);

        SetState(FirstBattleTutorialState.DeployTank);
        bridge.SetAllowedAction(FirstBattleTutorialAction.PlayTank);
        yield return CardPrompt(parts, config.TankCard!, config.TankInstruction);
        while (!tankPlayed)
        {
            yield return null;
        }

        overlay.Hide();
        bridge.SetAllowedAction(FirstBattleTutorialAction.None);
        SetState(FirstBattleTutorialState.DeployReinforcementRiflemen);
        bridge.SetAllowedAction(FirstBattleTutorialAction.PlayReinforcementRiflemen);
        // Uses the same card as the first riflemen step; only the state tells OnCardPlayed which
        // of the two flags to set.
        yield return CardPrompt(parts, config.RiflemanCard!, config.ReinforcementsInstruction);
        while (!reinforcementRiflemenPlayed)
        {
            yield return null;
        }

        overlay.Hide();
        bridge.SetAllowedAction(FirstBattleTutorialAction.None);
        SetState(FirstBattleTutorialState.WaitForTrenchCapture);
        // Passes at once if the trench fell during an earlier step and is still held. Once past
        // this loop the lesson no longer looks at the flag, so losing the trench later does not
        // send it back.
        while (!trenchCaptured)
        {
            yield return null;
        }

        yield return FocusOnTrench(parts, trench);

        SetState(FirstBattleTutorialState.OrderTrenchAttack);
        bridge.SetAllowedAction(FirstBattleTutorialAction.OrderTrenchAttack);
        yield return AttackPrompt(parts, trench);
        while (!attackOrderedFlag)
        {
            yield return null;
        }

        overlay.Hide();
        parts.Camera.SetCinematicInputLocked(false);
        // The result is dropped: the call only makes the lesson throw, before it announces
        // Completed, if the progress service is gone.
        RequireTutorials();
        SetState(FirstBattleTutorialState.Completed);
        bridge.SetAllowedAction(FirstBattleTutorialAction.Unrestricted);
        bridge.FinishTutorial(completed: true);
        // Clearing these and unsubscribing leaves OnDisable nothing to stop, which would otherwise
        // turn Completed into Inactive.
        prepared = false;
        routine = null;
        Unsubscribe();
    }

    /// <summary>Locks the player's camera and moves it onto the trench; done when the move ends.</summary>
    private static IEnumerator FocusOnTrench(Wiring parts, TrenchActor trench)
    {
        // Locked before the move so that player input does not compete with it. Nothing here
        // unlocks it again; RunLesson does so after the step that follows, and Stop does if the
        // lesson is cut short.
        parts.Camera.SetCinematicInputLocked(true);
        var move = parts.Camera.FocusOnX(trench.HorizontalCenter, parts.Config.CameraFocusDuration);
        while (move.IsActive)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Polls the bridge each frame until the card has a target, then shows the prompt and ends. It
    /// does not wait for the card to be played; the caller does that through the flag.
    /// </summary>
    private IEnumerator CardPrompt(Wiring parts, UnitDeploymentCardConfig card, string? instruction)
    {
        TutorialActionTarget target;
        while (!parts.Bridge.TryGetCardTarget(card, out target))
        {
            yield return null;
        }

        var slot = target.Validate(card.Name);
        cardPassThroughTargets.Clear();
        cardPassThroughTargets.Add(parts.InputTarget);
        parts.Overlay.Show(
            slot, cardPassThroughTargets, TutorialMaskMode.HighlightTarget, TutorialPointerMode.PointAtTarget, null,
            ActionHandOffset, parts.Config.PointerMoveSpeed, TargetPadding, showBackground: true, blockOutsideTargets: true, instruction);
        LogPrompt(slot, null);
    }

    /// <summary>The skill button is found first and kept while the trench target is placed.</summary>
    private IEnumerator GasPrompt(Wiring parts, TrenchActor trench)
    {
        var gas = parts.Config.GasSkill!;
        TutorialActionTarget target;
        while (!parts.Bridge.TryGetSkillTarget(gas, out target))
        {
            yield return null;
        }

        // Must be taken out before the next loop, which overwrites target with the trench's.
        var button = target.Validate(gas.Name);
        while (!parts.Bridge.TryGetTrenchTarget(trench, out target))
        {
            yield return null;
        }

        var trenchTarget = target.Validate(trench.Name);
        gasPassThroughTargets.Clear();
        // Both ends of the gesture have to stay usable while the rest is blocked, since the hand
        // leads from the skill button to the trench.
        gasPassThroughTargets.Add(button);
        gasPassThroughTargets.Add(trenchTarget);
        parts.Overlay.Show(
            button, gasPassThroughTargets, TutorialMaskMode.HighlightPassThroughTargets, TutorialPointerMode.MoveToSecondaryAndRestart, trenchTarget,
            Vector2.Zero, parts.Config.PointerMoveSpeed, TargetPadding, showBackground: false, blockOutsideTargets: true, parts.Config.GasInstruction);
        LogPrompt(button, trenchTarget);
    }

    /// <summary>
    /// Passes no extra targets, so unlike the card prompts it does not keep the camera surface
    /// clickable; the camera is locked during this step anyway. The text comes from the bridge, not
    /// from the config.
    /// </summary>
    private IEnumerator AttackPrompt(Wiring parts, TrenchActor trench)
    {
        TutorialActionTarget target;
        while (!parts.Bridge.TryGetAttackTarget(trench, out target))
        {
            yield return null;
        }

        var button = target.Validate(trench.Name);
        parts.Overlay.Show(
            button, null, TutorialMaskMode.HighlightTarget, TutorialPointerMode.PointAtTarget, null,
            ActionHandOffset, parts.Config.PointerMoveSpeed, TargetPadding, showBackground: true, blockOutsideTargets: true, parts.Bridge.AttackInstruction);
        LogPrompt(button, null);
    }

    /// <summary>Where the prompt points, in screen pixels, so a player's actions can be followed in the log (and a window test can follow them).</summary>
    private void LogPrompt(RectTransform target, RectTransform? secondary)
    {
        // Logs the centre of the target's bounds in whole pixels, independent of the system's
        // culture: a centre of 412.4, 96.2 gives "at 412,96", and a second target turns this into
        // "from 412,96 to" its own centre.
        var from = target.ScreenBounds(null).Center;
        var where = secondary is null
            ? string.Create(CultureInfo.InvariantCulture, $"at {from.X:0},{from.Y:0}")
            : string.Create(CultureInfo.InvariantCulture, $"from {from.X:0},{from.Y:0} to {secondary.ScreenBounds(null).Center.X:0},{secondary.ScreenBounds(null).Center.Y:0}");
        Log.Info($"{LogPrefix}{State}: pointing {where}", this);
    }

    /// <summary>
    /// State is assigned before StateChanged is raised, so a listener that reads it sees the new
    /// value. Setting the current state again logs and raises nothing.
    /// </summary>
    private void SetState(FirstBattleTutorialState next)
    {
        var previous = State;
        State = next;
        if (previous != next)
        {
            Log.Info(LogPrefix + "state " + next, this);
            StateChanged?.Invoke(previous, next);
        }
    }

    private void Subscribe(Wiring parts, TrenchActor trench)
    {
        // A second subscription would run each handler twice and overwrite the remembered trench,
        // so it is refused.
        if (subscribed)
        {
            throw new InvalidOperationException("FirstBattleTutorialManager '" + Name + "' is already subscribed.");
        }

        subscribedTutorialTrench = trench;
        var bridge = parts.Bridge;
        bridge.CameraDragCompleted += cameraDragged;
        bridge.CardPlayed += cardPlayed;
        bridge.SkillCast += skillCast;
        bridge.SquadDefeated += squadDefeated;
        bridge.AttackOrdered += attackOrdered;
        trench.OwnerChanged += trenchOwnerChanged;
        subscribed = true;
    }

    /// <summary>
    /// May be called when nothing is hooked, as Stop does without checking. The trench is detached
    /// by its own field, separately from the bridge events.
    /// </summary>
    private void Unsubscribe()
    {
        if (wired is { } parts && subscribed)
        {
            var bridge = parts.Bridge;
            bridge.CameraDragCompleted -= cameraDragged;
            bridge.CardPlayed -= cardPlayed;
            bridge.SkillCast -= skillCast;
            bridge.SquadDefeated -= squadDefeated;
            bridge.AttackOrdered -= attackOrdered;
        }

        if (subscribedTutorialTrench is { } trench)
        {
            trench.OwnerChanged -= trenchOwnerChanged;
        }

        subscribedTutorialTrench = null;
        subscribed = false;
    }

    /// <summary>Stops the lesson and gives the battle back to the player with every action allowed.</summary>
    private void Stop(bool completed)
    {
        // The routine is stopped first so that it cannot take another step and show a prompt or
        // change the allowed action during the clean-up.
        routine?.Stop();
        routine = null;
        var parts = wired;
        var runtimeAvailable = parts is not null && parts.Bridge.IsRuntimeAvailable;
        // Copied before the field is cleared, so the decision to call FinishTutorial survives
        // while a nested call to Stop would find nothing left to finish.
        var wasPrepared = prepared;
        prepared = false;
        Unsubscribe();
        parts?.Overlay.Hide();
        // Handlers and overlay are released in any case, but the camera and the bridge are touched
        // only while the battle runtime still exists. A lesson stopped before its preparation gets
        // its actions back without a FinishTutorial call.
        if (runtimeAvailable)
        {
            parts!.Camera.SetCinematicInputLocked(false);
            parts.Bridge.SetAllowedAction(FirstBattleTutorialAction.Unrestricted);
            if (wasPrepared)
            {
                parts.Bridge.FinishTutorial(completed);
            }
        }

        if (!completed && State != FirstBattleTutorialState.Inactive)
        {
            SetState(FirstBattleTutorialState.Inactive);
        }
    }

    private void OnCameraDragCompleted()
    {
        if (State == FirstBattleTutorialState.SwipeCamera)
        {
            cameraDragCompleted = true;
        }
    }

    /// <summary>
    /// Counts a card only if the player's side played it and it is the very config object the
    /// current step asks for. A rifleman card sets initialRiflemenPlayed in DeployInitialRiflemen
    /// and reinforcementRiflemenPlayed in DeployReinforcementRiflemen; in DeployTank it matches no
    /// case and is ignored.
    /// </summary>
    private void OnCardPlayed(BattleSide side, UnitDeploymentCardConfig card)
    {
        var parts = Wired;
        if (side != parts.Bridge.PlayerSide)
        {
            return;
        }

        var rifleman = ReferenceEquals(card, parts.Config.RiflemanCard);
        switch (State)
        {
            case FirstBattleTutorialState.DeployInitialRiflemen when rifleman:
                initialRiflemenPlayed = true;
                break;
            case FirstBattleTutorialState.DeployTank when ReferenceEquals(card, parts.Config.TankCard):
                tankPlayed = true;
                break;
            case FirstBattleTutorialState.DeployReinforcementRiflemen when rifleman:
                reinforcementRiflemenPlayed = true;
                break;
        }
    }

    private void OnSkillCast(BattleSide side, ArtillerySkillConfig skill, TrenchActor? target)
    {
        var parts = Wired;
        if (State == FirstBattleTutorialState.CastGas
            && side == parts.Bridge.PlayerSide
            && ReferenceEquals(skill, parts.Config.GasSkill)
            && target is not null
            && ReferenceEquals(target, subscribedTutorialTrench))
        {
            gasCast = true;
        }
    }

    private void OnSquadDefeated(FirstBattleTutorialSquadRole role)
    {
        switch (role)
        {
            case FirstBattleTutorialSquadRole.InitialPlayerRiflemen:
                initialRiflemenDefeated = true;
                break;
            case FirstBattleTutorialSquadRole.EnemyTrenchDefender:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(role), role, null);
        }
    }

    private void OnAttackOrdered()
    {
        if (State == FirstBattleTutorialState.OrderTrenchAttack)
        {
            attackOrderedFlag = true;
        }
    }

    private void OnTrenchOwnerChanged(TrenchActor trench, TrenchOwner previous, TrenchOwner current) =>
        trenchCaptured = trench.IsOwnedBy(Wired.Bridge.PlayerSide);

    /// <summary>The references checked when the component woke.</summary>
    private sealed record Wiring(
        TutorialOverlay Overlay,
        FirstBattleTutorialRuntimeBridge Bridge,
        FirstBattleTutorialConfig Config,
        BattlefieldCameraController Camera,
        RectTransform SwipeStart,
        RectTransform SwipeEnd,
        RectTransform InputTarget);
}
