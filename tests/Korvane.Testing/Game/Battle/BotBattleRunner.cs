using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Assets;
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
/// <param name="Plays">Cards played by the left and the right side; in an auto-spawn battle, the units each side produced.</param>
/// <param name="Casts">Skills cast by the left and the right side.</param>
public readonly record struct BotBattleOutcome(int Seed, BattleSide? Winner, BotBattleEnd End, float Seconds, float MatchDuration, float LowestHealth, (int Left, int Right) Plays, (int Left, int Right) Casts);

/// <summary>
/// One battle of the game's own classic or auto-spawn scene, headless and undrawn at a fixed frame step, from its
/// seed to its end. A logged exception fails the run. Shared by the soak test and the benchmarks'
/// soak command. Each side is named by a player id: a bot profile id, <see cref="Tapper"/>, or
/// <see cref="HumanPrefix"/> and a profile id.
/// </summary>
public static class BotBattleRunner
{
    public const string SceneName = "BotBattle";

    /// <summary>
    /// A new player: a human side that taps a random affordable card every 2 to 3 seconds (or as
    /// soon as one is affordable after that), never orders a trench forward itself and casts no skill.
    /// </summary>
    public const string Tapper = "tapper";

    /// <summary>
    /// Before a profile id: a good player modelled by that profile's own play, at a human's energy
    /// rate and card levels (no regeneration factor, no lowered levels).
    /// </summary>
    public const string HumanPrefix = "human:";

    private const float TapperMinimumInterval = 2f;
    private const float TapperMaximumInterval = 3f;

    /// <summary>A step twice the usual, so a battle takes half the frames.</summary>
    public const float DefaultFrameTime = 1f / 30f;

    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"],"trophies":100,"coins":500}""";

    public static BotBattleOutcome Run(int seed, string leftPlayerId, string rightPlayerId, float frameTime = DefaultFrameTime, BattleGameMode mode = BattleGameMode.Classic)
    {
        var autoSpawn = mode == BattleGameMode.AutoSpawn;
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, ReturningPlayer);
        using var scene = new SceneFixture(KorvaneGame.Configure, store, frameTime);
        scene.Host.DrawsFrames = false;
        scene.LoadScene(MainMenuScene.Name);
        var left = ResolveProfile(leftPlayerId);
        var right = ResolveProfile(rightPlayerId);
        scene.Runtime.Scenes.Register(SceneName, () =>
        {
            if (autoSpawn)
            {
                AutoSpawnGameScene.Build();
            }
            else
            {
                GameScene.Build();
            }

            var context = scene.Runtime.FindComponents<BattleContext>().Single();
            context.LeftControlMode = left is null ? BattlePlayerControlMode.Human : BattlePlayerControlMode.Bot;
            context.RightControlMode = right is null ? BattlePlayerControlMode.Human : BattlePlayerControlMode.Bot;
            context.LeftBotProfileOverride = left;
            context.RightBotProfileOverride = right;
        });

        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, mode, seed);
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
        if (autoSpawn)
        {
            battle.Spawning.UnitSpawned += (side, _) => plays = side == BattleSide.LeftPlayer ? (plays.Left + 1, plays.Right) : (plays.Left, plays.Right + 1);
        }
        else
        {
            battle.Decks.CardPlayed += (side, _) => plays = side == BattleSide.LeftPlayer ? (plays.Left + 1, plays.Right) : (plays.Left, plays.Right + 1);
        }

        battle.Skills.SkillCast += cast => casts = cast.Side == BattleSide.LeftPlayer ? (casts.Left + 1, casts.Right) : (casts.Left, casts.Right + 1);
        var map = battle.Map!;
        map.LeftBunker!.HealthChanged += (_, _, current) => lowest = MathF.Min(lowest, current);
        map.RightBunker!.HealthChanged += (_, _, current) => lowest = MathF.Min(lowest, current);

        var duration = battle.MatchConfig!.DurationSeconds;

        // The timer, with room for the resolution frames; a battle still running then is a fault.
        // Drafts stop the timer: each may take its whole choice time, at most one per shortest interval.
        var draftAllowance = 0f;
        if (autoSpawn)
        {
            var rules = battle.AutoSpawn.Config;
            draftAllowance = ((duration / rules.ChoiceIntervals.Min()) + 2f) * rules.ChoiceTimeLimit;
        }

        var maximumFrames = (int)MathF.Ceiling((duration + 30f + draftAllowance) / frameTime);
        var frames = 0;
        var seconds = 0d;

        // Each tapper with its own stream, so its taps do not shift the battle's draws.
        var leftTapper = left is null ? new CardTapper(BattleSide.LeftPlayer, new Random(seed)) : null;
        var rightTapper = right is null ? new CardTapper(BattleSide.RightPlayer, new Random(~seed)) : null;
        while (battle.MatchState != BattleMatchState.Finished)
        {
            if (frames++ >= maximumFrames)
            {
                throw new InvalidOperationException($"Bot battle {seed} is still {battle.MatchState} after {frames - 1} frames.");
            }

            var running = battle.MatchState == BattleMatchState.Running;
            if (running && !autoSpawn)
            {
                leftTapper?.Tick(battle.Decks, scene.Runtime.Time.DeltaTime);
                rightTapper?.Tick(battle.Decks, scene.Runtime.Time.DeltaTime);
            }

            // The frame a draft opens steps only up to it, so an auto-spawn battle counts its timer's steps.
            var remainingBefore = battle.RemainingMatchTime;
            scene.Step();
            seconds += !running ? 0d : autoSpawn ? remainingBefore - battle.RemainingMatchTime : scene.Runtime.Time.DeltaTime;
        }

        var end = endedFrom == BattleMatchState.ResolvingBunkerDestruction ? BotBattleEnd.Bunker
            : battle.Winner is null ? BotBattleEnd.Draw
            : BotBattleEnd.Wagon;
        return new BotBattleOutcome(seed, battle.Winner, end, (float)seconds, duration, lowest, plays, casts);
    }

    /// <summary>The bot profile of a player id; none for the tapper, who plays a human side.</summary>
    public static BattleBotConfig? ResolveProfile(string playerId)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        if (playerId == Tapper)
        {
            return null;
        }

        if (!playerId.StartsWith(HumanPrefix, StringComparison.Ordinal))
        {
            return GameContent.Current.Database.Get<BattleBotConfig>(playerId);
        }

        // The shipped profile's own file, with a human's energy rate and full card levels over it.
        var profileId = playerId[HumanPrefix.Length..];
        var file = Directory.EnumerateFiles(ContentLocator.FindContentRoot(), profileId + ".json", SearchOption.AllDirectories).SingleOrDefault()
            ?? throw new InvalidOperationException($"No shipped bot profile '{profileId}'.");
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json["energyRegenerationMultiplier"] = 1f;
        json["randomizeCardLevels"] = false;
        json["maximumCardLevelReduction"] = 0;
        return AssetDatabase.LoadFromTexts(new[] { ("bots/" + profileId + ".json", json.ToJsonString()) }, GameContent.CreateRegistry()).Get<BattleBotConfig>(profileId);
    }

    /// <summary>The new player's hand: waits out a random 2 to 3 s, then taps the first moment a card is affordable.</summary>
    private sealed class CardTapper
    {
        private readonly BattleSide side;
        private readonly Random random;
        private readonly List<UnitDeploymentCardConfig> affordable = new();
        private float wait;

        public CardTapper(BattleSide side, Random random)
        {
            this.side = side;
            this.random = random;
            wait = NextInterval();
        }

        public void Tick(BattleDeckSystem decks, float deltaTime)
        {
            wait -= deltaTime;
            if (wait > 0f)
            {
                return;
            }

            affordable.Clear();
            foreach (var card in decks.GetHand(side))
            {
                if (decks.CanPlay(side, card))
                {
                    affordable.Add(card);
                }
            }

            if (affordable.Count == 0)
            {
                return;
            }

            if (!decks.TryPlay(side, affordable[random.Next(affordable.Count)]))
            {
                throw new InvalidOperationException($"The tapper's affordable card was refused on the {side} side.");
            }

            wait = NextInterval();
        }

        private float NextInterval() => TapperMinimumInterval + ((TapperMaximumInterval - TapperMinimumInterval) * (float)random.NextDouble());
    }
}
