using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Testing;
using Korvane.Testing.Game.Content;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// A running battle scene to put units into. Units are created the way the deployment system makes
/// them (a fresh object, configured at once) and start on the next frame. Use it for one unit's
/// own rules (stats, damage, trenches, auras) with <see cref="Content.ActorContent"/> units.
/// </summary>
public sealed class UnitArena : IDisposable
{
    private readonly BattleHarness game = new();
    private int created;

    public UnitArena()
    {
        game.StartMenu();
        Battle = game.LoadRecordedBattle();
    }

    public SceneFixture Scene => game.Scene;

    public BattleContext Battle { get; }

    /// <summary>A configured unit that has not started yet.</summary>
    public UnitActor Create(UnitConfig config, BattleSide side = BattleSide.LeftPlayer, float x = 0f, float z = 0f, UnitRuntimeStats? stats = null)
    {
        var unit = CreateUnconfigured(config.Id + "_" + ++created, x, z);
        unit.Configure(config, side, stats ?? ActorContent.Stats());
        return unit;
    }

    public UnitActor CreateUnconfigured(string name, float x = 0f, float z = 0f)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = new Vector3(x, 0f, z);
        var unit = gameObject.AddComponent<UnitActor>();
        unit.Battle = Battle;
        return unit;
    }

    /// <summary>A unit that started in the battle, standing at (x, 0, z).</summary>
    public UnitActor Spawn(UnitConfig config, BattleSide side = BattleSide.LeftPlayer, float x = 0f, float z = 0f, UnitRuntimeStats? stats = null)
    {
        var unit = Create(config, side, x, z, stats);
        Scene.Step();
        unit.Transform.Position = new Vector3(x, 0f, z);
        return unit;
    }

    /// <summary>
    /// A started unit taken out of the battle's step (its object deactivated), so that the test
    /// alone drives it through its operations. It stays initialised and alive.
    /// </summary>
    public UnitActor SpawnAlone(UnitConfig config, BattleSide side = BattleSide.LeftPlayer, float x = 0f, float z = 0f, UnitRuntimeStats? stats = null)
    {
        var unit = Spawn(config, side, x, z, stats);
        unit.GameObject.SetActive(false);
        unit.Transform.Position = new Vector3(x, 0f, z);
        return unit;
    }

    public void Dispose() => game.Dispose();
}
