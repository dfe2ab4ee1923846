using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;

namespace Korvane.Testing.Game.Battle;

/// <summary>How a bot-versus-bot battle was decided.</summary>
public enum BotBattleEnd
{
    Bunker,
    Wagon,
    Draw,
}

/// <param name="Seed">The battle's seed.</param>
/// <param name="Winner">Empty for a draw.</param>
/// <param name="End">A bunker fell, or the timer ran out and the wagon decided (or left it drawn).</param>
/// <param name="Seconds">Simulated seconds of the running match.</param>
/// <param name="MatchDuration">The match timer the battle played under.</param>
/// <param name="LowestHealth">The lowest health any unit or bunker was ever left with.</param>
/// <param name="Plays">Cards played by the left and the right bot.</param>
/// <param name="Casts">Skills cast by the left and the right bot.</param>
public readonly record struct BotBattleOutcome(int Seed, BattleSide? Winner, BotBattleEnd End, float Seconds, float MatchDuration, float LowestHealth, (int Left, int Right) Plays, (int Left, int Right) Casts);

/// <summary>
/// One classic battle of the game's own scene, both sides played by bots with the profiles given,
/// headless and undrawn at a fixed frame step, from its seed to its end. A logged exception fails
/// the run. Shared by the soak test and the benchmarks' soak command.
/// </summary>
public static class BotBattleRunner
{
    public const string SceneName = "BotBattle";

    /// <summary>A step twice the usual, so a battle takes half the frames.</summary>
    public const float DefaultFrameTime = 1f / 30f;

    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"],"trophies":100,"coins":500}""";

    public static BotBattleOutcome Run(int seed, string leftProfileId, string rightProfileId, float frameTime = DefaultFrameTime)
    {
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, ReturningPlayer);
        using var scene = new SceneFixture(KorvaneGame.Configure, store, frameTime);
        scene.Host.DrawsFrames = false;
        scene.LoadScene(MainMenuScene.Name);
        var profiles = GameContent.Current.Database;
        var left = profiles.Get<BattleBotConfig>(leftProfileId);
        var right = profiles.Get<BattleBotConfig>(rightProfileId);
        scene.Runtime.Scenes.Register(SceneName, () =>
        {
            GameScene.Build();
            var context = scene.Runtime.FindComponents<BattleContext>().Single();
            context.LeftControlMode = BattlePlayerControlMode.Bot;
            context.RightControlMode = BattlePlayerControlMode.Bot;
            context.LeftBotProfileOverride = left;
            context.RightBotProfileOverride = right;
        });

        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, seed);
        scene.LoadScene(SceneName);
        var battle = G.Battle ?? throw new InvalidOperationException("The bot battle did not start.");
        var lowest = float.PositiveInfinity;
        var endedFrom = BattleMatchState.Initializing;
        battle.MatchStateChanged += (previous, current) =>
        {
            if (current == BattleMatchState.Finished)
            {
                endedFrom = previous;
            }
        };
        battle.Spawning.UnitSpawned += (_, unit) => unit.HealthChanged += change => lowest = MathF.Min(lowest, change.Current);
        var plays = (Left: 0, Right: 0);
        var casts = (Left: 0, Right: 0);
        battle.Decks.CardPlayed += (side, _) => plays = side == BattleSide.LeftPlayer ? (plays.Left + 1, plays.Right) : (plays.Left, plays.Right + 1);
        battle.Skills.SkillCast += cast => casts = cast.Side == BattleSide.LeftPlayer ? (casts.Left + 1, casts.Right) : (casts.Left, casts.Right + 1);
        var map = battle.Map!;
        map.LeftBunker!.HealthChanged += (_, _, current) => lowest = MathF.Min(lowest, current);
        map.RightBunker!.HealthChanged += (_, _, current) => lowest = MathF.Min(lowest, current);

        var duration = battle.MatchConfig!.DurationSeconds;

        // The timer, with room for the resolution frames; a battle still running then is a fault.
        var maximumFrames = (int)MathF.Ceiling((duration + 30f) / frameTime);
        var frames = 0;
        var seconds = 0d;
        while (battle.MatchState != BattleMatchState.Finished)
        {
            if (frames++ >= maximumFrames)
            {
                throw new InvalidOperationException($"Bot battle {seed} is still {battle.MatchState} after {frames - 1} frames.");
            }

            var running = battle.MatchState == BattleMatchState.Running;
            scene.Step();
            seconds += running ? scene.Runtime.Time.DeltaTime : 0d;
        }

        var end = endedFrom == BattleMatchState.ResolvingBunkerDestruction ? BotBattleEnd.Bunker
            : battle.Winner is null ? BotBattleEnd.Draw
            : BotBattleEnd.Wagon;
        return new BotBattleOutcome(seed, battle.Winner, end, (float)seconds, duration, lowest, plays, casts);
    }
}
