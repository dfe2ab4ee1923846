using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Testing;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// A running battle with trenches built the way the map template builds them (a trigger volume and
/// the trench on one object, woken together) and units put in by the test. Records every trench event.
/// Use it for trench occupancy and for what trench views show.
/// </summary>
public sealed class TrenchField : IDisposable
{
    private readonly UnitArena arena = new();

    public SceneFixture Scene => arena.Scene;

    public List<string> Events { get; } = new();

    /// <summary>A trench config over a cover effect (range x1.25, damage taken x0.5), with the members of <paramref name="overridesJson"/>.</summary>
    public static TrenchConfig Config(string overridesJson = "")
    {
        var database = AssetDatabase.LoadFromTexts(
            new[]
            {
                ("effects/trench_cover.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 1.25, "damageTakenMultiplier": 0.5}"""),
                ("trenches/test_trench.json", "{\"$type\": \"TrenchConfig\", \"effect\": \"trench_cover\"" + overridesJson + "}"),
            },
            GameContent.CreateRegistry());
        return database.Get<TrenchConfig>("test_trench");
    }

    public TrenchActor AddTrench(string name, float x, TrenchOwner owner = TrenchOwner.Neutral, TrenchConfig? config = null)
    {
        var runtime = Scene.Runtime;
        runtime.BeginBuild();
        try
        {
            var trenchObject = new GameObject(name);
            trenchObject.Transform.Position = new Vector3(x, 0f, 0f);
            trenchObject.AddComponent<BoxTrigger>().Size = new Vector3(2f, 4f, 10f);
            var trench = trenchObject.AddComponent<TrenchActor>();
            trench.Config = config ?? Config();
            trench.Battle = arena.Battle;
            trench.Owner = owner;
            trench.OwnerChanged += (t, previous, current) => Events.Add($"{t.Name}.OwnerChanged({previous}, {current})");
            trench.OccupancyChanged += (t, count) => Events.Add($"{t.Name}.OccupancyChanged({count})");
            trench.AttackOrdered += (t, side) => Events.Add($"{t.Name}.AttackOrdered({side})");
            trench.SkipModeChanged += (t, enabled) => Events.Add($"{t.Name}.SkipModeChanged({enabled})");
            return trench;
        }
        finally
        {
            runtime.EndBuild();
        }
    }

    /// <summary>A started rifleman that the test alone drives (out of the battle's step and of the trigger volumes).</summary>
    public UnitActor Unit(BattleSide side, float x = 0f, UnitConfig? config = null) =>
        arena.SpawnAlone(config ?? ActorContent.Rifleman, side, x);

    /// <summary>A started rifleman that the trigger volumes see.</summary>
    public UnitActor Walker(BattleSide side, float x)
    {
        var unit = arena.Create(ActorContent.Rifleman, side, x);
        unit.GameObject.AddComponent<TriggerBody>();
        Scene.Step();
        unit.Transform.Position = new Vector3(x, 0f, 0f);
        return unit;
    }

    /// <summary>How many one-shots of <paramref name="sound"/> played so far.</summary>
    public int Played(string sound) => Scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(sound + ".", StringComparison.Ordinal));

    public void Dispose() => arena.Dispose();
}
