using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Global;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Benchmarks;

/// <summary>
/// One whole headless frame of the classic battle scene, built by the game's own scene builder:
/// input, triggers, the battle's step, animation, and drawing the world, the trench canvases and
/// the HUD through the recording renderer. Both sides' units stand mixed along the middle of the
/// first arena's map, clear of the trench volumes and out of reach of the bunkers, so every unit
/// fights its neighbours without end (their health is huge) and the number of live units stays.
/// </summary>
/// <remarks>
/// The scene runs on the shipped content with two changes that keep the frame steady for as long
/// as BenchmarkDotNet measures: a match that does not time out, and energy that never comes back,
/// so the bot plays no card. Each iteration (256 frames) checks that the match still runs with
/// every unit.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(256)]
public class BattleFrameBenchmark
{
    private static readonly string[] Mix = { "rifleman", "machine_gunner", "officer", "grenadier", "sniper", "flamethrower", "tank", "machinegun_drone" };

    // Stretches of the front the units stand on: between the trenches at -6 and 6 and beside them.
    private static readonly (float From, float To)[] Stretches = { (-12f, -7.5f), (-4.5f, 4.5f), (7.5f, 12f) };

    private SceneFixture? scene;
    private BattleContext? battle;

    [Params(50, 200, 400)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkGame.UseRepositoryFolder();
        var store = BenchmarkGame.ReturningPlayer();
        scene = new SceneFixture(
            runtime =>
            {
                KorvaneGame.Configure(runtime);
                GameContent.Replace(SteadyContent());
            },
            store);
        scene.LoadScene(MainMenuScene.Name);
        scene.LoadScene(GameScene.Name);
        scene.Step();
        battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
        PlaceUnits();

        // Warm up until every unit is engaged, shells are in flight and the pools are full.
        scene.Step(600);
        CheckSteady();
        var states = battle.Targets.Units.OfType<UnitActor>().GroupBy(unit => unit.State).Select(group => $"{group.Key} {group.Count()}");
        Console.WriteLine($"// units by state: {string.Join(", ", states)}; draw commands per frame: {scene.Host.Renderer.LastFrame.Count}");
    }

    [IterationCleanup]
    public void CheckSteady()
    {
        if (battle!.MatchState != BattleMatchState.Running || battle.Targets.Units.Count != Units)
        {
            throw new InvalidOperationException($"The battle left its steady state: {battle.MatchState}, {battle.Targets.Units.Count} of {Units} units.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Dispose();
        GameContent.RestoreShipped();
    }

    [Benchmark]
    public void Frame() => scene!.Step();


    /// <summary>The shipped content, with a match that never times out and energy that never refills.</summary>
    private static AssetDatabase SteadyContent()
    {
        var root = ContentLocator.FindContentRoot();
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(path =>
            {
                var text = File.ReadAllText(path);
                var name = Path.GetFileNameWithoutExtension(path);
                if (name == GameScene.MatchConfigAssetName)
                {
                    text = With(text, "durationSeconds", 1e6);
                }
                else if (name == BattleMapSceneSetup.EnergyConfigName)
                {
                    text = With(With(text, "initialEnergy", 0), "regenerationPerSecond", 1e-9);
                }

                return (Path.GetRelativePath(root, path), text);
            });
        return AssetDatabase.LoadFromTexts(files, GameContent.CreateRegistry());
    }

    private static string With(string json, string member, double value)
    {
        var node = JsonNode.Parse(json)!.AsObject();
        node[member] = value;
        return node.ToJsonString();
    }

    /// <summary>Left and right units alternate along the stretches, as dense as the count asks.</summary>
    private void PlaceUnits()
    {
        var length = Stretches.Sum(s => s.To - s.From);
        for (var i = 0; i < Units; i++)
        {
            var side = i % 2 == 0 ? BattleSide.LeftPlayer : BattleSide.RightPlayer;
            var setup = side == BattleSide.LeftPlayer ? battle!.LeftPlayerSetup! : battle!.RightPlayerSetup!;
            var config = GameContent.Current.Database.Get<UnitConfig>(Mix[i / 2 % Mix.Length]);
            var position = new Vector3(AlongStretches((i + 0.5f) / Units * length), config.FlightAltitude, ((i * 7 % 9) - 4) * 0.4f);
            var unit = battle.Content.Units.Resolve(config).Instantiate(position, Quaternion.Identity, setup.UnitsRoot!).GetComponent<UnitActor>()!;
            var stats = config.BuildBaseRuntimeStats();
            unit.Configure(
                config,
                side,
                new UnitRuntimeStats(1e12f, stats.Damage, stats.AttackRange, stats.ShotsBeforeReload, stats.AttackCooldown, stats.MovementSpeed, stats.TargetRefreshInterval));
            unit.Battle = battle;
        }

        scene!.Step();
        if (battle!.Targets.Units.Count != Units)
        {
            throw new InvalidOperationException($"Expected {Units} live units, found {battle.Targets.Units.Count}.");
        }
    }

    private static float AlongStretches(float distance)
    {
        foreach (var (from, to) in Stretches)
        {
            if (distance <= to - from)
            {
                return from + distance;
            }

            distance -= to - from;
        }

        return Stretches[^1].To;
    }
}
