using System.Numerics;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.Spawning;

/// <summary>
/// Turns "spawn a squad of N units of this kind for this side" into unit objects standing on the
/// side's spawn points. Each side has its own spawn cursor.
/// </summary>
public sealed class UnitDeploymentSystem
{
    private readonly SidePair<PlayerDeploymentRuntime> runtimes;
    private readonly SeededRandom random;
    private readonly UnitTemplates templates;
    private readonly BattleContext battle;

    /// <param name="leftSetup">The left side's setup, bound to the spawned map.</param>
    /// <param name="rightSetup">The right side's setup, bound to the spawned map.</param>
    /// <param name="random">The battle's stream, which random spawn points draw from.</param>
    /// <param name="templates">The unit templates of the battle's content.</param>
    /// <param name="battle">The battle every spawned unit joins.</param>
    public UnitDeploymentSystem(BattlePlayerSetup leftSetup, BattlePlayerSetup rightSetup, SeededRandom random, UnitTemplates templates, BattleContext battle)
    {
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
        this.battle = battle ?? throw new ArgumentNullException(nameof(battle));
        runtimes = new(new PlayerDeploymentRuntime(leftSetup), new PlayerDeploymentRuntime(rightSetup));
    }

    /// <summary>Raised once per unit, after it is configured and before its own start-up.</summary>
    public event Action<BattleSide, UnitActor>? UnitSpawned;

    public BattlePlayerSetup GetSetup(BattleSide side) => Runtime(side).Setup;

    /// <summary>The side's spawn cursor: the next sequential point.</summary>
    public int GetNextSpawnPointIndex(BattleSide side) => Runtime(side).NextSpawnPointIndex;

    /// <summary>A squad with the unit's base stats.</summary>
    public void SpawnSquad(BattleSide side, UnitConfig unitConfig, int count)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        SpawnSquad(side, unitConfig, count, unitConfig.BuildBaseRuntimeStats());
    }

    /// <summary>A squad of <paramref name="count"/> units on distinct points; a squad larger than the layout fails.</summary>
    public void SpawnSquad(BattleSide side, UnitConfig unitConfig, int count, UnitRuntimeStats stats)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        if (count <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Squad size must be greater than zero.");
        }

        var runtime = Runtime(side);
        var template = templates.Resolve(unitConfig);
        var layout = RequireLayout(runtime);
        var positions = layout.GetDistinctSpawnPositions(runtime.NextSpawnPointIndex, count, random);
        runtime.NextSpawnPointIndex = (runtime.NextSpawnPointIndex + count) % layout.PointCount;
        foreach (var position in positions)
        {
            Spawn(runtime, template, unitConfig, position, stats);
        }
    }

    /// <summary>One unit with base stats on the side's next single point.</summary>
    public UnitActor SpawnUnit(BattleSide side, UnitConfig unitConfig)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        var runtime = Runtime(side);
        var template = templates.Resolve(unitConfig);
        var layout = RequireLayout(runtime);
        var position = layout.GetSpawnPosition(runtime.NextSpawnPointIndex, random);
        runtime.NextSpawnPointIndex = (runtime.NextSpawnPointIndex + 1) % layout.PointCount;
        return Spawn(runtime, template, unitConfig, position, unitConfig.BuildBaseRuntimeStats());
    }

    private static SpawnPointLayout RequireLayout(PlayerDeploymentRuntime runtime) =>
        runtime.Setup.SpawnPointLayout
            ?? throw new InvalidOperationException($"{runtime.Setup.Side} player setup requires a spawn point layout.");

    private UnitActor Spawn(PlayerDeploymentRuntime runtime, ObjectTemplate template, UnitConfig unitConfig, Vector3 position, UnitRuntimeStats stats)
    {
        var side = runtime.Setup.Side;
        var parent = runtime.Setup.UnitsRoot ?? throw new InvalidOperationException($"{side} player setup requires a units root.");
        var placed = new Vector3(position.X, position.Y + unitConfig.FlightAltitude, position.Z);
        var unitObject = template.Instantiate(placed, System.Numerics.Quaternion.Identity, parent);
        var unit = unitObject.GetComponent<UnitActor>()
            ?? throw new InvalidOperationException("UnitConfig '" + unitConfig.Name + "' requires a unit prefab.");
        unit.Configure(unitConfig, side, stats);
        unit.Battle = battle;
        UnitSpawned?.Invoke(side, unit);
        return unit;
    }

    private PlayerDeploymentRuntime Runtime(BattleSide side) => runtimes[side];

    private sealed class PlayerDeploymentRuntime
    {
        public PlayerDeploymentRuntime(BattlePlayerSetup setup)
        {
            Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        }

        public BattlePlayerSetup Setup { get; }

        public int NextSpawnPointIndex { get; set; }
    }
}
