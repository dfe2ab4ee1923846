using Korvane.Battle.AI;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;

namespace Korvane.Battle.Spawning;

/// <summary>
/// One side's setup: which side, who plays it, and, bound from the spawned map at battle start,
/// its bunker, the parent of its units and its spawn points.
/// </summary>
public sealed class BattlePlayerSetup
{
    private ICombatBunker? bunker;
    private Transform? unitsRoot;
    private SpawnPointLayout? spawnPointLayout;

    public BattlePlayerSetup(BattleSide side, BattlePlayerControlMode controlMode)
    {
        Side = side;
        ControlMode = controlMode;
    }

    /// <summary>Must equal the slot the setup stands in.</summary>
    public BattleSide Side { get; }

    public BattlePlayerControlMode ControlMode { get; }

    /// <summary>Scene data, required in classic battles; the battle's cards come from the side's loadout.</summary>
    public BattleDeckConfig? Deck { get; set; }

    /// <summary>Scene data, required non-empty in classic battles; the battle's skills come from the side's loadout.</summary>
    public IReadOnlyList<ArtillerySkillConfig?> SkillPool { get; set; } = Array.Empty<ArtillerySkillConfig?>();

    public ICombatBunker? Bunker => bunker;

    public Transform? UnitsRoot => unitsRoot;

    public SpawnPointLayout? SpawnPointLayout => spawnPointLayout;

    /// <summary>The bot profile of a bot side; the battle sets it when it binds the map.</summary>
    public BattleBotConfig? BotConfig { get; set; }

    /// <summary>
    /// Binds the map's bunker, units root and spawn points of this side, right after the map is
    /// spawned, and, on a bot side, the battle's bot profile; a human side ignores the profile.
    /// </summary>
    public void BindBattlefield(ICombatBunker battleBunker, Transform battleUnitsRoot, SpawnPointLayout battleSpawnPointLayout, BattleBotConfig? battleBotConfig)
    {
        bunker = battleBunker ?? throw new ArgumentNullException(nameof(battleBunker));
        unitsRoot = battleUnitsRoot ?? throw new ArgumentNullException(nameof(battleUnitsRoot));
        spawnPointLayout = battleSpawnPointLayout ?? throw new ArgumentNullException(nameof(battleSpawnPointLayout));
        if (ControlMode == BattlePlayerControlMode.Bot)
        {
            BotConfig = battleBotConfig ?? throw new ArgumentNullException(nameof(battleBotConfig));
        }
    }

    /// <summary>Checks the bound setup; classic battles also need the deck asset.</summary>
    public void Validate(BattleSide expectedSide, bool requiresClassicCommands)
    {
        if (Side != expectedSide)
        {
            throw new InvalidOperationException($"Player setup side must be {expectedSide}, but is {Side}.");
        }

        if (!Enum.IsDefined(ControlMode))
        {
            throw new ArgumentOutOfRangeException("controlMode", ControlMode, $"{Side} player setup contains an unsupported control mode.");
        }

        if (ControlMode == BattlePlayerControlMode.Bot)
        {
            var bot = BotConfig ?? throw new InvalidOperationException($"{Side} bot setup requires a BattleBotConfig.");
            if (requiresClassicCommands && !(bot.EnergyRegenerationMultiplier > 0f))
            {
                throw new InvalidOperationException("BattleBotConfig '" + bot.Name + "' requires a positive energy regeneration multiplier.");
            }

            if (bot.MaximumCardLevelReduction < 0)
            {
                throw new InvalidOperationException("BattleBotConfig '" + bot.Name + "' has an invalid card level reduction.");
            }
        }

        if (bunker is null || bunker.Side != Side)
        {
            throw new InvalidOperationException($"{Side} player setup requires a bunker of the same side.");
        }

        if (unitsRoot is null)
        {
            throw new InvalidOperationException($"{Side} player setup requires a units root.");
        }

        if (spawnPointLayout is null)
        {
            throw new InvalidOperationException($"{Side} player setup requires a spawn point layout.");
        }

        spawnPointLayout.Validate();
        if (requiresClassicCommands)
        {
            if (Deck is null)
            {
                throw new InvalidOperationException($"{Side} player setup requires a BattleDeckConfig.");
            }

            ValidateSkillPool();
        }
    }

    private void ValidateSkillPool()
    {
        if (SkillPool is not { Count: > 0 } pool)
        {
            throw new InvalidOperationException($"{Side} player setup requires at least one skill in its pool.");
        }

        for (var i = 0; i < pool.Count; i++)
        {
            var skill = pool[i];
            if (skill is null || string.IsNullOrWhiteSpace(skill.Id) || skill.EnergyCost <= 0)
            {
                throw new InvalidOperationException($"{Side} skill pool entry at index {i} requires a config, id and positive energy cost.");
            }

            for (var j = 0; j < i; j++)
            {
                if (ReferenceEquals(pool[j], skill))
                {
                    throw new InvalidOperationException($"{Side} skill pool contains duplicate '{skill.Id}'.");
                }
            }
        }
    }
}
