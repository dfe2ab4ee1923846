using BenchmarkDotNet.Attributes;
using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Benchmarks;

/// <summary>
/// A whole headless classic battle on the first arena's map: both sides play the first card they
/// can afford whenever they can, until the match is over. Divide <see cref="SimulatedSeconds"/>
/// (printed once per setup) by the mean to get simulated seconds per wall second. It runs once
/// as the simulation alone, and once with every frame drawn into the recording renderer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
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
    public static double SimulatedSeconds { get; private set; }

    [IterationSetup]
    public void StartBattle()
    {
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, """{"completedTutorialIds":["battle.first"]}""");
        fixture = new SceneFixture(KorvaneGame.Configure, store);
        fixture.Host.DrawsFrames = Drawn;

        // The decks shuffle from the clock's tick count: a fixed one plays the same battle every run.
        RealWorldClock.Current = new FixedRealWorldClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), BattleSeed);
        fixture.LoadScene(MainMenuScene.Name);
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        fixture.Step();
        battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
    }

    [IterationCleanup]
    public void EndBattle()
    {
        fixture?.Dispose();
        RealWorldClock.Reset();
        Console.WriteLine($"// simulated seconds: {SimulatedSeconds:F1}");
    }

    [Benchmark]
    public int WholeBattle()
    {
        var frames = 0;
        while (battle!.MatchState is BattleMatchState.Running && frames < MaximumFrames)
        {
            PlayWhatIsAffordable(BattleSide.LeftPlayer);
            PlayWhatIsAffordable(BattleSide.RightPlayer);
            fixture!.Step();
            frames++;
        }

        SimulatedSeconds = frames / 60.0;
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
