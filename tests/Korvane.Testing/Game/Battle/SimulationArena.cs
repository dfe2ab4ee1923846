using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Runtime;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// The game's own battle scene with the shipped content, into which a test places units (built from
/// the game's unit templates, with their views) and bunker stand-ins. Units start on the next frame.
/// Use it when units must move, engage and animate as in a real battle, timed in game seconds.
/// </summary>
public sealed class SimulationArena : IDisposable
{
    private readonly BattleHarness game = new();
    private int created;

    public SimulationArena()
    {
        game.StartMenu();
        Battle = game.LoadRecordedBattle();
    }

    public SceneFixture Scene => game.Scene;

    public BattleContext Battle { get; }

    public BattleCombatRuntime Combat => Battle.CombatRuntime!;

    /// <summary>Seconds of game time one frame lasts.</summary>
    public float FrameTime => Scene.Runtime.Time.DeltaTime;

    /// <summary>Game time since the arena was made.</summary>
    public float Time { get; private set; }

    public static UnitConfig Unit(string name) => GameContent.Current.Database.Get<UnitConfig>(name);

    /// <summary>A configured unit from the shipped asset, standing at (x, altitude, z); it starts on the next frame.</summary>
    public UnitActor Place(string unitName, BattleSide side, float x, float z = 0f) =>
        Place(unitName, side, x, Unit(unitName).BuildBaseRuntimeStats(), z);

    /// <summary>
    /// As <see cref="Place(string, BattleSide, float, float)"/>, with stats the test states (see
    /// <see cref="Content.TestStats"/>): the shipped unit's look and kind, none of its balance.
    /// </summary>
    public UnitActor Place(string unitName, BattleSide side, float x, UnitRuntimeStats stats, float z = 0f)
    {
        var config = Unit(unitName);
        var root = UnitViewTemplates.CreateTemplate(config, GameContent.Current.Database).Instantiate(new Vector3(x, config.FlightAltitude, z));
        root.Name = unitName + "_" + side + "_" + ++created;
        var unit = root.GetComponent<UnitActor>()!;
        unit.Configure(config, side, stats);
        unit.Battle = Battle;
        return unit;
    }

    /// <summary>A configured unit on an object built by <paramref name="build"/> (a unit template's builder); it starts on the next frame.</summary>
    public UnitActor Place(UnitConfig config, Func<string, GameObject> build, BattleSide side, float x, UnitRuntimeStats stats)
    {
        var root = build(config.Name + "_" + side + "_" + ++created);
        root.Transform.Position = new Vector3(x, config.FlightAltitude, 0f);
        var unit = root.GetComponent<UnitActor>()!;
        unit.Configure(config, side, stats);
        unit.Battle = Battle;
        return unit;
    }

    public StandInBunker Bunker(BattleSide side, float x, float health = 1000f)
    {
        var bunker = new GameObject(side + " bunker").AddComponent<StandInBunker>();
        bunker.Transform.Position = new Vector3(x, 0f, 0f);
        bunker.Side = side;
        bunker.Health = health;
        return bunker;
    }

    /// <summary>Raised after every frame of <see cref="Step"/>, with <see cref="Time"/> already advanced.</summary>
    public event Action? AfterStep;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step();
            Time += Scene.Runtime.Time.DeltaTime;
            AfterStep?.Invoke();
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var deadline = Time + maxSeconds;
        while (!condition())
        {
            Assert.True(Time < deadline, $"Condition not met within {maxSeconds} s of game time.");
            Step();
        }
    }

    public void Dispose() => game.Dispose();
}
