using Korvane.Battle.AI;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Runtime;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Battle.Spawning;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Battle.AutoSpawn;

/// <summary>
/// The auto-spawn mode runtime: each side's loadout unit cards are production slots, a recruited
/// slot produces its squad on its own timer, and every few seconds of battle both sides pick one
/// of three reinforcement offers while the battle stands still. Skills cost only their cooldown;
/// a bot side only casts skills. Every draw (offers, bot picks, spawn points, artillery) comes
/// from the battle's stream, so a seed replays the battle.
/// </summary>
public sealed partial class AutoSpawnBattleRuntime : IBattleModeRuntime
{
    public const int MinimumLoadoutCards = 3;

    private readonly AutoSpawnModeConfig config;
    private readonly SidePair<SideState> sides;
    private readonly SeededRandom random;
    private BattleSide spawningSide;
    private int spawningSlot = -1;
    private bool stopped;
    private float choiceElapsed;

    public AutoSpawnBattleRuntime(
        AutoSpawnModeConfig config,
        BattlePlayerSetup left,
        BattlePlayerSetup right,
        BattlefieldTargetArea targetArea,
        BattleTargetRegistry targets,
        CombatEffectSystem effects,
        AttackDeliverySystem attackDeliveries,
        IReadOnlyList<TrenchActor> trenches,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        SeededRandom random,
        UnitTemplates unitTemplates,
        BattleContext battle)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.Validate();
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        ArgumentNullException.ThrowIfNull(leftLoadout);
        ArgumentNullException.ThrowIfNull(rightLoadout);
        this.config = config;
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        Spawning = new UnitDeploymentSystem(left, right, random, unitTemplates, battle);
        Skills = new BattleSkillSystem(new ArtilleryStrikeSystem(effects, attackDeliveries, random), new CooldownOnlySkillCostPolicy(), targetArea, leftLoadout, rightLoadout);
        sides = new(CreateSide(left, leftLoadout, targets, trenches), CreateSide(right, rightLoadout, targets, trenches));
        Spawning.UnitSpawned += OnUnitSpawned;
        NextChoiceRemaining = config.FirstChoiceDelay;
    }

    /// <summary>When a draft opens, when it closes and when the runtime stops during one.</summary>
    public event Action? ChoiceStateChanged;

    /// <summary>After each accepted pick: the side, the draft's round, the offer and whether the clock ran out.</summary>
    public event Action<BattleSide, int, DraftOffer, bool>? ChoiceMade;

    public AutoSpawnModeConfig Config => config;

    public UnitDeploymentSystem Spawning { get; }

    public BattleSkillSystem Skills { get; }

    public BattlePlayerControlMode GetControlMode(BattleSide side) => GetSide(side).Control;

    /// <summary>The side's slots in loadout order.</summary>
    public IReadOnlyList<AutoSpawnSlot> GetSlots(BattleSide side) => GetSide(side).Slots;

    /// <summary>The living units a slot produced, newest last.</summary>
    public IReadOnlyList<UnitActor> GetSlotUnits(BattleSide side, int slotIndex) => GetSide(side).Units[slotIndex];

    /// <summary>The auto-spawn scene has no cheat keys.</summary>
    public void TickInput(bool battleIsRunning)
    {
    }

    /// <summary>
    /// One running frame between drafts: skills, then each side's production and bot. The
    /// production multiplier of the classic final phase plays no part in this mode.
    /// </summary>
    public void Tick(float deltaTime, float productionMultiplier, bool botUnitCardsEnabled)
    {
        if (stopped || IsChoosing)
        {
            return;
        }

        Skills.Tick(deltaTime);
        TickSide(BattleSide.LeftPlayer, deltaTime, botUnitCardsEnabled);
        if (!stopped)
        {
            TickSide(BattleSide.RightPlayer, deltaTime, botUnitCardsEnabled);
        }

        NextChoiceRemaining = MathF.Max(0f, NextChoiceRemaining - deltaTime);
    }

    /// <summary>Gameplay stopped for good: no cast, no artillery still to land, and an open draft closes.</summary>
    public void ClearPending()
    {
        stopped = true;
        Skills.CommandsEnabled = false;
        Skills.Clear();
        if (IsChoosing)
        {
            IsChoosing = false;
            ChoiceStateChanged?.Invoke();
        }
    }

    public void Dispose()
    {
        ClearPending();
        Spawning.UnitSpawned -= OnUnitSpawned;
        foreach (var side in new[] { sides.Left, sides.Right })
        {
            foreach (var units in side.Units)
            {
                units.Clear();
            }
        }
    }

    private void TickSide(BattleSide side, float deltaTime, bool botUnitCardsEnabled)
    {
        var state = sides[side];
        if (state.Bot is null || botUnitCardsEnabled)
        {
            TickProduction(side, state, deltaTime);
        }

        // Auto-spawn bots never play unit cards: their planner only casts skills.
        state.Bot?.Tick(deltaTime, false);
    }

    private void TickProduction(BattleSide side, SideState state, float deltaTime)
    {
        for (var i = 0; i < state.Slots.Length; i++)
        {
            var slot = state.Slots[i];
            var due = slot.AdvanceProduction(deltaTime);
            PruneDead(state.Units[i]);
            if (due == 0)
            {
                continue;
            }

            spawningSide = side;
            spawningSlot = i;
            try
            {
                var card = slot.Card;
                for (var n = 0; n < due; n++)
                {
                    Spawning.SpawnSquad(side, card.Unit!, card.UnitCount, slot.BuildStats());
                }
            }
            finally
            {
                spawningSlot = -1;
            }
        }
    }

    /// <summary>Keeps every unit a slot spawns, so later damage and health picks reach it.</summary>
    private void OnUnitSpawned(BattleSide side, UnitActor unit)
    {
        if (spawningSlot >= 0 && side == spawningSide)
        {
            sides[side].Units[spawningSlot].Add(unit);
        }
    }

    private static void PruneDead(List<UnitActor> units)
    {
        for (var i = units.Count - 1; i >= 0; i--)
        {
            if (units[i].IsDestroyed || !units[i].IsAlive)
            {
                units.RemoveAt(i);
            }
        }
    }

    private SideState CreateSide(BattlePlayerSetup setup, BattleSideLoadout loadout, BattleTargetRegistry targets, IReadOnlyList<TrenchActor> trenches)
    {
        var entries = loadout.Units;
        if (entries.Count < MinimumLoadoutCards || entries.Count > AutoSpawnModeConfig.SlotCount)
        {
            throw new InvalidOperationException(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "Auto spawn requires {0}-", MinimumLoadoutCards)
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} loadout cards per side.", AutoSpawnModeConfig.SlotCount));
        }

        var layout = setup.SpawnPointLayout;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var slots = new AutoSpawnSlot[entries.Count];
        var units = new List<UnitActor>[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var card = entries[i].Config;
            if (!seen.Add(card.Id ?? card.Name))
            {
                throw new InvalidOperationException("Duplicate draft unit card.");
            }

            if (card.Unit is null)
            {
                throw new InvalidOperationException("UnitDeploymentCardConfig '" + card.Name + "' requires a unit.");
            }

            // A squad that cannot stand on the side's points would fail at its first production, mid-battle.
            if (layout is not null && card.UnitCount > layout.PointCount)
            {
                throw new InvalidOperationException(
                    $"{setup.Side} auto spawn card '{card.Id}' deploys {card.UnitCount} units, more than the {layout.PointCount} spawn points of its side.");
            }

            slots[i] = new AutoSpawnSlot(entries[i], config);
            units[i] = new List<UnitActor>();
        }

        BattleBotController? bot = null;
        if (setup.ControlMode == BattlePlayerControlMode.Bot)
        {
            var botConfig = setup.BotConfig ?? throw new InvalidOperationException($"{setup.Side} bot setup requires a BattleBotConfig.");
            bot = new BattleBotController(setup.Side, new AutoSpawnSkillPlanner(setup.Side, targets, Skills, botConfig), targets, trenches, botConfig);
        }

        return new SideState(setup.ControlMode, slots, units, bot);
    }

    private SideState GetSide(BattleSide side) =>
        side is BattleSide.LeftPlayer or BattleSide.RightPlayer
            ? sides[side]
            : throw new ArgumentOutOfRangeException(nameof(side), side, "Unknown battle side.");

    private sealed class SideState
    {
        public SideState(BattlePlayerControlMode control, AutoSpawnSlot[] slots, List<UnitActor>[] units, BattleBotController? bot)
        {
            Control = control;
            Slots = slots;
            Units = units;
            Bot = bot;
        }

        public BattlePlayerControlMode Control { get; }

        public AutoSpawnSlot[] Slots { get; }

        /// <summary>Per slot, the living units it produced.</summary>
        public List<UnitActor>[] Units { get; }

        /// <summary>The current or last draft's offers; none before the first draft.</summary>
        public DraftOffer[]? Offers { get; set; }

        public int Selection { get; set; } = -1;

        public int BotSelection { get; set; } = -1;

        public BattleBotController? Bot { get; }
    }
}
