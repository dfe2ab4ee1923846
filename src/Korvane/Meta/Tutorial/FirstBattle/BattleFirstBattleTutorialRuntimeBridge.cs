/*
 * Connects the first-battle lesson to the running battle: battle events go out to the lesson, and
 * the lesson's restrictions go in to the HUD and the skill system. OnEnable subscribes,
 * PrepareTutorial then checks the map and spawns the defenders, SetAllowedAction opens one kind of
 * command at a time, and FinishTutorial lifts the restrictions. The spawn handler assigns units to
 * squad trackers and the death handler counts them down to SquadDefeated. The allowed action is
 * shared state: it sets the HUD, gates the cast validator and decides which riflemen count as the
 * first squad. OnDisable removes listeners and tracking.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Spawning;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Tutorial;

namespace Korvane.Tutorial;

/// <summary>
/// The lesson's view of a classic battle: checks the battle is fit for it, relays the battle's
/// events, switches the HUD to the one allowed action, spawns and tracks the scripted squads,
/// restricts where the gas may land, and places the overlay's rectangles over the trench.
/// </summary>
public sealed class BattleFirstBattleTutorialRuntimeBridge : FirstBattleTutorialRuntimeBridge
{
    /// <summary>
    /// Holds the enemy squads and, once its first unit spawns, the player's initial squad. Emptied
    /// by StopTrackingSquads, not when a squad is defeated.
    /// </summary>
    private readonly List<SquadTracker> trackedSquads = new();
    /// <summary>
    /// Scratch buffer for ProjectOntoAttackTarget, overwritten on each projection.
    /// </summary>
    private readonly Vector3[] attackTargetWorldCorners = new Vector3[4];
    /// <summary>
    /// The handlers are kept as delegates built once in the constructor, so that adding and
    /// removing a listener use the same instance.
    /// </summary>
    private readonly Action dragCompleted;
    private readonly Action<BattleSide, UnitDeploymentCardConfig> cardPlayed;
    private readonly Action<SkillCast> skillCast;
    private readonly Action<BattleSide, UnitActor> unitSpawned;
    private readonly Action<UnitActor, DamageInfo> unitDied;
    private readonly Action frontlineAttackOrdered;
    private readonly Action<TrenchActor, BattleSide> trenchAttackOrdered;
    /// <summary>
    /// Registered with the skill system for the player's side from PrepareTutorial until
    /// FinishTutorial or OnDisable.
    /// </summary>
    private readonly Func<ArtillerySkillConfig, Vector3, bool> castTargetValidator;
    /// <summary>
    /// Set by PrepareTutorial and kept after the lesson ends; whether the lesson is running is told
    /// by the prepared flag instead.
    /// </summary>
    private FirstBattleTutorialConfig? config;
    /// <summary>
    /// Read by the cast validator and by the spawn handler as well as the HUD, so changing it also
    /// changes which casts and units are accepted.
    /// </summary>
    private FirstBattleTutorialAction allowedAction;
    /// <summary>
    /// Set just for the duration of one SpawnSquad call; while it is set, a spawned unit is taken
    /// as part of that scripted squad.
    /// </summary>
    private SquadTracker? activeScriptedSpawn;
    /// <summary>
    /// Created by the first matching rifleman, so it stays null until the player's first card has
    /// put a unit on the field. The same tracker is also in trackedSquads.
    /// </summary>
    private SquadTracker? initialPlayerSquad;

    // The first play of the rifleman card closes the initial squad: later riflemen are not part of the lesson's first wave.
    private bool initialSquadClosed;
    /// <summary>
    /// True from the point where PrepareTutorial starts changing the battle until the lesson is
    /// finished or the bridge is disabled.
    /// </summary>
    private bool prepared;
    /// <summary>
    /// Non-null while the battle listeners are attached, which keeps OnEnable from attaching them
    /// twice.
    /// </summary>
    private Subscriptions? subscriptions;
    /// <summary>
    /// Subscribe fills either this field or subscribedAttackTrench, depending on who takes the
    /// player's attack orders, and Unsubscribe uses whichever was filled.
    /// </summary>
    private FrontlineTrenchCommands? frontlineCommands;
    private TrenchActor? subscribedAttackTrench;

    public BattleFirstBattleTutorialRuntimeBridge()
    {
        dragCompleted = OnDragCompleted;
        cardPlayed = OnCardPlayed;
        skillCast = OnSkillCast;
        unitSpawned = OnUnitSpawned;
        unitDied = OnUnitDied;
        frontlineAttackOrdered = OnFrontlineAttackOrdered;
        trenchAttackOrdered = OnTrenchAttackOrdered;
        castTargetValidator = IsTutorialCastTargetValid;
    }

    /// <summary>
    /// The relay events below do not depend on the prepared flag: they pass on battle events as
    /// long as the listeners are attached.
    /// </summary>
    public override event Action? CameraDragCompleted;

    /// <summary>
    /// Reports plays of both sides, so a listener has to look at the side itself.
    /// </summary>
    public override event Action<BattleSide, UnitDeploymentCardConfig>? CardPlayed;

    /// <summary>
    /// The trench argument is null when the skill landed outside the tutorial trench; casts of both
    /// sides are reported.
    /// </summary>
    public override event Action<BattleSide, ArtillerySkillConfig, TrenchActor?>? SkillCast;

    /// <summary>
    /// Raised once per defeated squad, not per role: with three enemy squads the defender role is
    /// reported three times.
    /// </summary>
    public override event Action<FirstBattleTutorialSquadRole>? SquadDefeated;

    /// <summary>
    /// Raised for orders of the player's side, whether given through the frontline commands or on
    /// the trench itself.
    /// </summary>
    public override event Action? AttackOrdered;

    /// <summary>Scene reference (required): the battle the lesson runs in.</summary>
    public BattleContext? BattleContext { get; set; }

    /// <summary>Scene reference (required): an overlay rectangle placed over the trench for the gas prompt; its parent must be a rectangle.</summary>
    public RectTransform? TrenchSkillTarget { get; set; }

    /// <summary>Scene reference (required): an overlay rectangle placed over the trench's own Attack button; its parent must be a rectangle.</summary>
    public RectTransform? TrenchAttackTarget { get; set; }

    /// <summary>What the HUD allows now.</summary>
    public FirstBattleTutorialAction AllowedAction => allowedAction;

    /// <summary>Every tracked squad, in creation order.</summary>
    public IReadOnlyList<SquadTracker> TrackedSquads => trackedSquads;

    /// <summary>
    /// False once another battle, or none, has become the current one, even if this bridge still
    /// holds its reference.
    /// </summary>
    public override bool IsRuntimeAvailable => BattleContext is { } battle && ReferenceEquals(G.Battle, battle);

    public override bool IsFirstBattleTutorial => BattleContext is { IsFirstBattleTutorial: true };

    /// <summary>
    /// Taken from the HUD, so reading it throws until the battle has its canvas.
    /// </summary>
    public override BattleSide PlayerSide => Hud.PlayerSide;

    /// <summary>
    /// The leftmost trench. ValidateMap insists on exactly one, so after preparation there is no
    /// other it could be confused with.
    /// </summary>
    public override TrenchActor TutorialTrench
    {
        get
        {
            var trenches = Context.Map?.TrenchesLeftToRight;
            return trenches is { Count: > 0 } ? trenches[0] : throw new InvalidOperationException("The active map has no tutorial trench.");
        }
    }

    /// <summary>
    /// The trench belongs to the enemy and every living scripted defender is inside it, at least one
    /// of them alive; a defender killed on the way is not waited for.
    /// </summary>
    public override bool EnemyDefendersReady
    {
        get
        {
            // Before preparation no defenders exist, and the trench need not even be looked up.
            if (!prepared)
            {
                return false;
            }

            var trench = TutorialTrench;
            if (!trench.IsOwnedBy(PlayerSide.GetOpponent()))
            {
                return false;
            }

            // Counts across all defender squads together. With two squads of four and one unit
            // lost, the seven survivors must be inside; with none left the answer is false, not
            // vacuously true.
            var living = 0;
            foreach (var squad in trackedSquads)
            {
                if (squad.Role != FirstBattleTutorialSquadRole.EnemyTrenchDefender)
                {
                    continue;
                }

                foreach (var unit in squad.Units)
                {
                    if (!unit.IsAlive)
                    {
                        continue;
                    }

                    if (!ReferenceEquals(unit.CurrentTrench, trench))
                    {
                        return false;
                    }

                    living++;
                }
            }

            return living > 0;
        }
    }

    public override string AttackInstruction
    {
        get
        {
            // Falls back to the battle's own configuration, so the text can be read before
            // PrepareTutorial. A text missing from the configuration becomes an empty string.
            var lesson = config ?? Context.FirstBattleTutorialConfig ?? throw new InvalidOperationException("The first battle tutorial is not prepared.");
            return (Context.UsesFrontlineTrenchCommands(PlayerSide) ? lesson.FrontlineAttackInstruction : lesson.AttackInstruction) ?? string.Empty;
        }
    }

    /// <summary>
    /// Checks the three required scene references at each access, so a badly wired scene fails with
    /// a message naming what is missing.
    /// </summary>
    private BattleContext Context => BattleContext is { } battle && TrenchSkillTarget is not null && TrenchAttackTarget is not null
        ? battle
        : throw MissingContext();

    private BattleCanvasView Hud => Context.Canvas ?? throw new InvalidOperationException("BattleCanvasView must be initialized before preparing the tutorial.");

    private FirstBattleTutorialConfig Config => config ?? throw new InvalidOperationException("The first battle tutorial is not prepared.");

    /// <summary>
    /// The battle is checked before it is changed: the checks on state, configuration, map and HUD
    /// come first, and the validator, HUD lock, energy and spawning follow.
    /// </summary>
    public override void PrepareTutorial(FirstBattleTutorialConfig tutorialConfig)
    {
        if (!IsFirstBattleTutorial)
        {
            throw new InvalidOperationException("BattleFirstBattleTutorialRuntimeBridge can prepare only a tutorial battle.");
        }

        if (prepared)
        {
            throw new InvalidOperationException("The first battle tutorial is already prepared.");
        }

        ArgumentNullException.ThrowIfNull(tutorialConfig);
        config = tutorialConfig;
        tutorialConfig.Validate();
        ValidateMap(tutorialConfig);
        if (Context.Canvas is not { IsInitialized: true } hud)
        {
            throw new InvalidOperationException("BattleCanvasView must be initialized before preparing the tutorial.");
        }

        // Drops squads left from an earlier lesson and reopens the initial squad; this has to come
        // before the new defenders are added to the same list.
        StopTrackingSquads();
        // Set before the first change to the battle because FinishTutorial and OnDisable undo
        // nothing while it is false. If spawning throws below, the validator can still be removed.
        prepared = true;
        Context.Skills.SetCastTargetValidator(hud.PlayerSide, castTargetValidator);
        hud.SkillPanel!.SetVisible(false);
        SetAllowedAction(FirstBattleTutorialAction.None);
        // Needed separately, as the None action set just above does not fill the energy.
        Context.Energy.Fill(hud.PlayerSide);
        SpawnEnemyDefenders(tutorialConfig, hud.PlayerSide.GetOpponent());
    }

    /// <summary>
    /// Replaces the previous permission completely: each kind of command is switched on or off on
    /// every call, so nothing stays open from the step before.
    /// </summary>
    public override void SetAllowedAction(FirstBattleTutorialAction action)
    {
        if (!Enum.IsDefined(action))
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, "Unknown tutorial action.");
        }

        // An action that is defined in the enum but not listed in the switch falls to the last arm
        // and locks the hand, the skills and the attack orders.
        allowedAction = action;
        var hud = Hud;
        var (hand, skills, orders, fill) = action switch
        {
            FirstBattleTutorialAction.PlayInitialRiflemen or FirstBattleTutorialAction.PlayTank or FirstBattleTutorialAction.PlayReinforcementRiflemen => (true, false, false, true),
            FirstBattleTutorialAction.CastGas => (false, true, false, false),
            FirstBattleTutorialAction.OrderTrenchAttack => (false, false, true, false),
            FirstBattleTutorialAction.Unrestricted => (true, true, true, false),
            _ => (false, false, false, false),
        };
        hud.DeckView!.SetCommandsEnabled(hand);
        hud.SkillPanel!.SetCommandsEnabled(skills);

        // Asked anew each time: the frontline commands go away when the match ends.
        if (Context.UsesFrontlineTrenchCommands(hud.PlayerSide))
        {
            hud.SetFrontlineCommandsEnabled(orders);
        }
        else
        {
            TutorialTrenchView.SetCommandsEnabled(orders);
        }

        // The three card actions fill the energy so that the demanded card is not held up by its
        // cost. Unrestricted play leaves the energy as it is.
        if (fill)
        {
            Context.Energy.Fill(hud.PlayerSide);
        }
    }

    /// <summary>
    /// Makes the gas ready and its panel visible but does not enable it; the click and the cast are
    /// opened by SetAllowedAction with CastGas.
    /// </summary>
    public override void RevealSkill(ArtillerySkillConfig skill)
    {
        if (!ReferenceEquals(skill, Config.GasSkill))
        {
            throw new InvalidOperationException("Only the configured gas skill can be revealed here.");
        }

        var hud = Hud;
        Context.Skills.SetReady(hud.PlayerSide, skill);
        hud.SkillPanel!.SetVisible(true);
    }

    /// <summary>
    /// Does nothing when the lesson is not prepared, so a second call is harmless. Squads stay
    /// tracked afterwards, and a later defeat is still reported until OnDisable.
    /// </summary>
    public override void FinishTutorial(bool completed)
    {
        if (!prepared)
        {
            return;
        }

        var hud = Hud;
        Context.Skills.ClearCastTargetValidator(hud.PlayerSide);
        hud.SkillPanel!.SetVisible(true);
        SetAllowedAction(FirstBattleTutorialAction.Unrestricted);
        prepared = false;
    }

    /// <summary>
    /// Answers false while the HUD is absent, not initialised or has no rectangle for the card, so
    /// a caller can ask again later. Missing scene references still throw through Context.
    /// </summary>
    public override bool TryGetCardTarget(UnitDeploymentCardConfig card, out TutorialActionTarget target)
    {
        target = default;
        if (Context.Canvas is not { IsInitialized: true } hud || !hud.TryGetCardTarget(card, out var rect) || rect is null)
        {
            return false;
        }

        target = new TutorialActionTarget(rect);
        return true;
    }

    /// <summary>
    /// Follows the same rule as the card lookup: false means not available at present, and the
    /// target is then the default value.
    /// </summary>
    public override bool TryGetSkillTarget(ArtillerySkillConfig skill, out TutorialActionTarget target)
    {
        target = default;
        if (Context.Canvas is not { IsInitialized: true } hud || !hud.TryGetSkillTarget(skill, out var rect) || rect is null)
        {
            return false;
        }

        target = new TutorialActionTarget(rect);
        return true;
    }

    /// <summary>The skill target placed over the trench as the battle camera shows it now.</summary>
    public override bool TryGetTrenchTarget(TrenchActor trench, out TutorialActionTarget target)
    {
        target = default;
        var context = Context;
        var skillTarget = TrenchSkillTarget!;
        // An inactive rectangle is refused because it could not serve as a visible target, and a
        // trench other than the lesson's has no rectangle here.
        if (!ReferenceEquals(trench, TutorialTrench) || !skillTarget.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var parent = skillTarget.ParentRectTransform
            ?? throw new InvalidOperationException("The trench skill target requires a " + nameof(RectTransform) + " parent.");
        var screen = UiSpace.WorldToScreenPoint(BattleCamera(context), trench.Transform.Position);

        // The overlay canvas draws straight over the screen, so no camera converts the point.
        if (!parent.TryScreenPointToLocal(screen, null, out var local))
        {
            return false;
        }

        // Only the position follows the trench; the rectangle keeps its authored size. It is a
        // snapshot, so a later camera move needs another call.
        skillTarget.AnchoredPosition = local;
        target = new TutorialActionTarget(skillTarget);
        return true;
    }

    /// <summary>
    /// Finds the button that gives the order: with frontline commands the HUD button is already a
    /// screen rectangle and is returned directly, otherwise the trench's own button is projected
    /// into the overlay first.
    /// </summary>
    public override bool TryGetAttackTarget(TrenchActor trench, out TutorialActionTarget target)
    {
        target = default;
        var context = Context;
        if (!ReferenceEquals(trench, TutorialTrench))
        {
            return false;
        }

        if (context.UsesFrontlineTrenchCommands(PlayerSide))
        {
            if (Hud.FrontlineAttackButtonTarget is not { } button || !button.GameObject.ActiveInHierarchy)
            {
                return false;
            }

            target = new TutorialActionTarget(button);
            return true;
        }

        // A hidden button gives false instead of a rectangle over nothing, so a caller can ask
        // again until it is shown.
        if (TutorialTrenchView.AttackButtonTarget is not { } source || !source.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        ProjectOntoAttackTarget(source, BattleCamera(context));
        target = new TutorialActionTarget(TrenchAttackTarget!);
        return true;
    }

    /// <summary>
    /// Listeners are attached here, before preparation, because PrepareTutorial counts its
    /// defenders through the spawn event. In a battle that is not the tutorial one nothing is
    /// attached.
    /// </summary>
    protected override void OnEnable()
    {
        var context = Context;
        if (context.IsFirstBattleTutorial && subscriptions is null)
        {
            Subscribe(context);
        }
    }

    protected override void OnDisable()
    {
        // The validator is removed only while this is still the current battle and has a HUD, as
        // the player's side is read from that HUD.
        if (prepared && IsRuntimeAvailable && BattleContext!.Canvas is { } hud)
        {
            BattleContext.Skills.ClearCastTargetValidator(hud.PlayerSide);
        }

        Unsubscribe();
        StopTrackingSquads();
        prepared = false;
    }

    private static Camera BattleCamera(BattleContext context) =>
        context.BattlefieldCamera?.BattleCamera ?? throw new InvalidOperationException("The first battle tutorial requires the battle camera.");

    private InvalidOperationException MissingContext() =>
        BattleContext is null
            ? new("BattleFirstBattleTutorialRuntimeBridge '" + Name + "' requires a battle context.")
            : new("BattleFirstBattleTutorialRuntimeBridge '" + Name + "' requires trench skill and attack targets.");

    /// <summary>
    /// Index 0 matches TutorialTrench, which takes the first entry of the list in the same
    /// left-to-right order.
    /// </summary>
    private TrenchCanvasView TutorialTrenchView
    {
        get
        {
            var views = Context.Map?.TrenchViewsLeftToRight;
            return views is { Count: > 0 } ? views[0] : throw new InvalidOperationException("The active map has no tutorial trench view.");
        }
    }

    /// <summary>
    /// Rejects maps on which the script could be disturbed, before the battle has been altered.
    /// </summary>
    private void ValidateMap(FirstBattleTutorialConfig tutorialConfig)
    {
        var context = Context;
        var map = context.Map ?? throw new InvalidOperationException("The active map has no tutorial trench.");
        if (map.TrenchesLeftToRight.Count != 1 || map.TrenchViewsLeftToRight.Count != 1)
        {
            throw new InvalidOperationException("The first battle tutorial map requires exactly one trench.");
        }

        // A missing map configuration is refused too, as is a wagon that is active in the scene
        // although the configuration disables it.
        if (context.ActiveMapConfig is not { } mapConfig || mapConfig.WagonEnabled || map.Wagon is { GameObject.ActiveInHierarchy: true })
        {
            throw new InvalidOperationException("The first battle tutorial map requires a disabled wagon.");
        }

        // The negated pattern also matches null, so a map without a bot configuration is refused
        // just like a bot that acts by itself.
        if (mapConfig.BotConfig is not { AutomaticUnitCards: false, AutomaticSkills: false, TrenchAttackOrders: false })
        {
            throw new InvalidOperationException("The first battle tutorial bot must disable automatic cards, skills and trench orders.");
        }

        // Defenders that cannot all fit in the trench would keep the lesson waiting for ever.
        var defenders = tutorialConfig.EnemySquadCount * tutorialConfig.EnemyRiflemanCard!.UnitCount;
        var capacity = map.TrenchesLeftToRight[0].Capacity;
        // A full trench is fine: two squads of five fit a capacity of ten, but not one of nine.
        if (defenders > capacity)
        {
            throw new InvalidOperationException($"The first battle tutorial sends {defenders} enemy defenders into a trench that holds {capacity}.");
        }
    }

    /// <summary>
    /// Spawned units reach the tracker through the UnitSpawned event, not through a return value.
    /// This relies on the listener being attached and on the event firing inside SpawnSquad.
    /// </summary>
    private void SpawnEnemyDefenders(FirstBattleTutorialConfig tutorialConfig, BattleSide enemy)
    {
        var card = tutorialConfig.EnemyRiflemanCard!;
        for (var i = 0; i < tutorialConfig.EnemySquadCount; i++)
        {
            var tracker = new SquadTracker(FirstBattleTutorialSquadRole.EnemyTrenchDefender, enemy, card);
            trackedSquads.Add(tracker);
            activeScriptedSpawn = tracker;
            try
            {
                Context.Spawning.SpawnSquad(enemy, card.Unit!, card.UnitCount, card.BuildRuntimeStats(1));
            }
            finally
            {
                // Cleared even when spawning throws; otherwise the next unrelated unit would be
                // taken for a member of this squad.
                activeScriptedSpawn = null;
            }

            // Catches a squad that came out too small. Track already refuses one that is too
            // large, so together they guarantee the exact size the defeat count starts from.
            if (tracker.Units.Count != card.UnitCount)
            {
                throw new InvalidOperationException(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture, "Scripted enemy squad spawned {0} of {1} units.", tracker.Units.Count, card.UnitCount));
            }
        }
    }

    /// <summary>The skill system asks this for every cast of the player's side while the lesson is prepared.</summary>
    private bool IsTutorialCastTargetValid(ArtillerySkillConfig skill, Vector3 worldPosition) =>
        allowedAction == FirstBattleTutorialAction.CastGas
        && config is { } lesson
        && ReferenceEquals(skill, lesson.GasSkill)
        && IsOverTutorialTrench(worldPosition);

    /// <summary>
    /// Compares X alone, edges included: a centre of 10 and a half width of 3 accept 7 to 13,
    /// whatever the height and depth.
    /// </summary>
    private bool IsOverTutorialTrench(Vector3 worldPosition)
    {
        var trench = TutorialTrench;
        return MathF.Abs(worldPosition.X - trench.HorizontalCenter) <= trench.HorizontalHalfWidth;
    }

    /// <summary>
    /// The camera is checked before the first listener is added, so a battle without one leaves
    /// nothing half attached.
    /// </summary>
    private void Subscribe(BattleContext context)
    {
        var camera = context.BattlefieldCamera ?? throw new InvalidOperationException("The first battle tutorial requires the battle camera.");
        var decks = context.Decks;
        var skills = context.Skills;
        var spawning = context.Spawning;
        camera.DragCompleted += dragCompleted;
        decks.CardPlayed += cardPlayed;
        skills.SkillCast += skillCast;
        spawning.UnitSpawned += unitSpawned;
        // Recorded before the attack source is looked up, since that lookup can throw and
        // Unsubscribe must then still find these four listeners.
        subscriptions = new Subscriptions(camera, decks, skills, spawning);
        // The side is compared here, which is why the frontline handler can relay orders without
        // checking it; orders on a trench carry their side and are filtered in the handler.
        if (context.FrontlineCommands is { } commands && commands.Side == PlayerSide)
        {
            frontlineCommands = commands;
            commands.AttackOrdered += frontlineAttackOrdered;
        }
        else
        {
            var trench = TutorialTrench;
            subscribedAttackTrench = trench;
            trench.AttackOrdered += trenchAttackOrdered;
        }
    }

    /// <summary>Removes the listeners from the very systems they were added to, so a battle already torn down is no obstacle.</summary>
    private void Unsubscribe()
    {
        if (subscriptions is { } subscribed)
        {
            subscribed.Camera.DragCompleted -= dragCompleted;
            subscribed.Decks.CardPlayed -= cardPlayed;
            subscribed.Skills.SkillCast -= skillCast;
            subscribed.Spawning.UnitSpawned -= unitSpawned;
            subscriptions = null;
        }

        if (frontlineCommands is { } commands)
        {
            commands.AttackOrdered -= frontlineAttackOrdered;
        }

        if (subscribedAttackTrench is { } trench)
        {
            trench.AttackOrdered -= trenchAttackOrdered;
        }

        // Both fields are reset whichever was in use, so a second call finds nothing to remove.
        frontlineCommands = null;
        subscribedAttackTrench = null;
    }

    /// <summary>
    /// Used before a new preparation and on disabling. Besides the lists it resets the closed flag,
    /// without which the next lesson could not collect its initial squad.
    /// </summary>
    private void StopTrackingSquads()
    {
        foreach (var squad in trackedSquads)
        {
            foreach (var unit in squad.Units)
            {
                // A destroyed unit is left alone, since it may still be listed here when the
                // battle is torn down.
                if (!unit.IsDestroyed)
                {
                    unit.Died -= unitDied;
                }
            }
        }

        trackedSquads.Clear();
        activeScriptedSpawn = null;
        initialPlayerSquad = null;
        initialSquadClosed = false;
    }

    private void OnDragCompleted() => CameraDragCompleted?.Invoke();

    private void OnCardPlayed(BattleSide side, UnitDeploymentCardConfig card)
    {
        // The deck spawns a card's squad before it reports the play, so the first squad is already in.
        if (prepared && side == PlayerSide && ReferenceEquals(card, config?.RiflemanCard))
        {
            initialSquadClosed = true;
        }

        // Relayed after the squad is closed, so a listener that reacts by allowing the next action
        // already finds the first wave complete.
        CardPlayed?.Invoke(side, card);
    }

    /// <summary>
    /// Judges the trench by where the skill landed, with the same horizontal test that the
    /// validator applies to the aimed position.
    /// </summary>
    private void OnSkillCast(SkillCast cast)
    {
        var target = IsOverTutorialTrench(cast.LandingPosition) ? TutorialTrench : null;
        SkillCast?.Invoke(cast.Side, cast.Skill, target);
    }

    private void OnFrontlineAttackOrdered() => AttackOrdered?.Invoke();

    private void OnTrenchAttackOrdered(TrenchActor trench, BattleSide side)
    {
        if (side == PlayerSide)
        {
            AttackOrdered?.Invoke();
        }
    }

    private void OnUnitSpawned(BattleSide side, UnitActor unit)
    {
        // Scripted spawns take precedence over the rifleman rules below, and a unit that does not
        // fit the squad makes Track throw instead of being ignored.
        if (activeScriptedSpawn is { } scripted)
        {
            Track(scripted, unit);
            return;
        }

        // A unit counts for the first squad if the lesson is asking for that card, the squad is
        // still open, and side and unit configuration match the player's rifleman card. Other
        // units pass untracked.
        if (initialSquadClosed
            || allowedAction != FirstBattleTutorialAction.PlayInitialRiflemen
            || side != PlayerSide
            || config?.RiflemanCard is not { Unit: { } rifleman } card
            || !ReferenceEquals(unit.Config, rifleman))
        {
            return;
        }

        if (initialPlayerSquad is null)
        {
            initialPlayerSquad = new SquadTracker(FirstBattleTutorialSquadRole.InitialPlayerRiflemen, side, card);
            trackedSquads.Add(initialPlayerSquad);
        }

        // Only the first squad's worth is the lesson's squad; a rifleman beyond it is an ordinary unit.
        if (initialPlayerSquad.Units.Count < card.UnitCount)
        {
            Track(initialPlayerSquad, unit);
        }
    }

    /// <summary>
    /// Adds the unit and starts listening for its death. The checks come first, so a refused unit
    /// leaves neither an entry nor a listener behind.
    /// </summary>
    private void Track(SquadTracker squad, UnitActor unit)
    {
        if (unit.Side != squad.Side || !ReferenceEquals(unit.Config, squad.Card.Unit))
        {
            throw new InvalidOperationException("A scripted squad received a unit from another deployment.");
        }

        if (squad.Units.Contains(unit) || squad.Units.Count >= squad.Card.UnitCount)
        {
            throw new InvalidOperationException("A scripted squad contains an invalid unit count.");
        }

        squad.Units.Add(unit);
        unit.Died += unitDied;
    }

    /// <summary>
    /// Looks for the squad that holds the unit; Remove returns false for the others. For a squad of
    /// four, three deaths bring the count to 1 and the fourth to 0, which raises SquadDefeated.
    /// </summary>
    private void OnUnitDied(UnitActor unit, DamageInfo damage)
    {
        foreach (var squad in trackedSquads)
        {
            if (!squad.Units.Remove(unit))
            {
                continue;
            }

            unit.Died -= unitDied;
            squad.RemainingUnits--;
            if (squad.RemainingUnits == 0)
            {
                SquadDefeated?.Invoke(squad.Role);
            }

            // Leaving at once also means the loop over trackedSquads never resumes after a
            // SquadDefeated listener has run, so a listener may cause that list to change.
            return;
        }
    }

    /// <summary>Places the overlay's attack target over the trench canvas's Attack button as the battle camera shows it.</summary>
    private void ProjectOntoAttackTarget(RectTransform source, Camera camera)
    {
        var attackTarget = TrenchAttackTarget!;
        var parent = attackTarget.ParentRectTransform
            ?? throw new InvalidOperationException("The trench attack target requires a " + nameof(RectTransform) + " parent.");
        // Corners go from the world to the screen through the battle camera, then into the overlay
        // parent's space without a camera, because the overlay is drawn straight onto the screen.
        source.GetWorldCorners(attackTargetWorldCorners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in attackTargetWorldCorners)
        {
            var screen = UiSpace.WorldToScreenPoint(camera, corner);
            // Here a failed conversion throws, unlike in TryGetTrenchTarget: the button was
            // already found active, so the failure is not treated as a target to wait for.
            if (!parent.TryScreenPointToLocal(screen, null, out var local))
            {
                throw new InvalidOperationException("The trench attack target could not be projected into tutorial overlay space.");
            }

            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        var position = attackTarget.Transform.LocalPosition;
        // The rectangle takes the box around the projected corners: min (100, 40) and max (180,
        // 80) give the centre (140, 60) and the size 80 by 40.
        var centre = (min + max) / 2f;
        // Z is carried over so that the move changes the place on the overlay but not the depth.
        attackTarget.Transform.LocalPosition = new Vector3(centre, position.Z);
        attackTarget.SetSizeWithCurrentAnchors(max - min);
    }

    /// <summary>One scripted squad followed until its last unit died.</summary>
    public sealed class SquadTracker
    {
        /// <summary>
        /// The card supplies both the expected unit configuration and the squad size, which Track
        /// checks for each unit it adds.
        /// </summary>
        public SquadTracker(FirstBattleTutorialSquadRole role, BattleSide side, UnitDeploymentCardConfig card)
        {
            Role = role;
            Side = side;
            Card = card ?? throw new ArgumentNullException(nameof(card));
            RemainingUnits = card.UnitCount;
        }

        public FirstBattleTutorialSquadRole Role { get; }

        public BattleSide Side { get; }

        public UnitDeploymentCardConfig Card { get; }

        /// <summary>Starts at the squad size, so the squad is defeated only when that many of its units died.</summary>
        public int RemainingUnits { get; internal set; }

        /// <summary>
        /// The tracked units that have not been reported dead. It fills as units spawn and shrinks
        /// as they die, so its count can be below RemainingUnits while a squad is still spawning.
        /// </summary>
        public HashSet<UnitActor> Units { get; } = new();
    }

    /// <summary>The battle systems the listeners were added to.</summary>
    private sealed record Subscriptions(BattlefieldCameraController Camera, BattleDeckSystem Decks, BattleSkillSystem Skills, UnitDeploymentSystem Spawning);
}
