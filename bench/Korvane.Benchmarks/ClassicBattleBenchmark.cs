using BenchmarkDotNet.Attributes;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Benchmarks;

/// <summary>
/// A whole headless classic battle on the current arena's map: the player's side plays the first
/// card it can afford whenever it can, the enemy is its bot, until the match is over. Divide <see cref="SimulatedSeconds"/>
/// (printed once per setup) by the mean to get simulated seconds per wall second. It runs once
/// as the simulation alone, and once with every frame drawn into the recording renderer. The
/// battle is launched with a fixed seed, so every run, drawn or not, plays the same battle and
/// prints the same result.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 6, iterationCount: 5, invocationCount: 1)]
public class ClassicBattleBenchmark
{
    private const int MaximumFrames = 60 * 200;

    /// <summary>Whether every frame is drawn too (the battlefield, the units and the HUD).</summary>
    [Params(false, true)]
    public bool Drawn { get; set; }

    private const int BattleSeed = 20240101;

    private SceneFixture? fixture;
    private BattleContext? battle;

    /// <summary>Seconds of battle the last run simulated.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>How the last run ended: the match state, the winner, the wagon and both bunkers' health.</summary>
    public string Result { get; private set; } = "";

    [IterationSetup]
    public void StartBattle()
    {
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, """{"completedTutorialIds":["battle.first"]}""");
        fixture = new SceneFixture(KorvaneGame.Configure, store);
        fixture.Host.DrawsFrames = Drawn;
        fixture.LoadScene(MainMenuScene.Name);

        // What the menu's launch does, with the battle's seed fixed.
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, BattleSeed);
        fixture.LoadScene(GameScene.Name);
        battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
        if (battle.Random.Seed != BattleSeed)
        {
            throw new InvalidOperationException($"The battle took seed {battle.Random.Seed}, not {BattleSeed}.");
        }
    }

    [IterationCleanup]
    public void EndBattle()
    {
        fixture?.Dispose();
        Console.WriteLine($"// simulated seconds: {SimulatedSeconds:F1}; {Result}");
    }

    [Benchmark]
    public int WholeBattle()
    {
        var frames = 0;
        while (battle!.MatchState is BattleMatchState.Running && frames < MaximumFrames)
        {
            PlayWhatIsAffordable(BattleSide.LeftPlayer);
            fixture!.Step();
            frames++;
        }

        SimulatedSeconds = frames / 60.0;
        var map = battle.Map!;
        Result = FormattableString.Invariant(
            $"seed {BattleSeed}: {battle.MatchState}, winner {battle.Winner?.ToString() ?? "none"}, wagon at {battle.Wagon!.Transform.Position.X:F3}, bunkers {map.LeftBunker!.CurrentHealth:F1} / {map.RightBunker!.CurrentHealth:F1}");
        return frames;
    }

    private void PlayWhatIsAffordable(BattleSide side)
    {
        var hand = battle!.Decks.GetHand(side);
        for (var i = 0; i < hand.Count; i++)
        {
            if (battle.Decks.TryPlay(side, hand[i]))
            {
                return;
            }
        }
    }
}
