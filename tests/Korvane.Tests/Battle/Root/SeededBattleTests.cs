/*
 * Checks that a battle is decided by its seed and the commands given to it. Play launches the
 * classic scene with a seed, runs the script and turns the final state into text plus its SHA-256
 * hash. The tests compare those outcomes between drawn and headless runs and between two seeds.
 * Another test rebuilds the opening hands from a second SeededRandom, taking the draws in the same
 * order as the game. The seed in the log is checked both when the launch gives one and when the
 * battle picks its own.
 */
using Korvane.Global;
using Korvane.Battle.AI;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Root;

/// <summary>
/// The game's own classic scene, launched with a seed and played by a fixed script: both sides play
/// the first card they can afford every half second and the human side orders a frontline attack
/// whenever it can. Both spawn layouts hand out random points, so every kind of draw happens.
/// </summary>
public sealed class SeededBattleTests
{
    private const int Seed = 424242;
    /// <summary>
    /// The script acts on frames 0, 30, 60 and so on up to 1470, so 50 times at most; at 30 frames
    /// to the half second this is 25 seconds of play.
    /// </summary>
    private const int Frames = 1500;

    public enum Run
    {
        Drawn,
        Headless,

        /// <summary>Headless, with a clip of a many-clip sound chosen every frame.</summary>
        HeadlessWithSounds,
    }

    [Theory]
    [InlineData(Run.Headless)]
    [InlineData(Run.HeadlessWithSounds)]
    public void The_same_seed_and_taps_play_the_same_battle_drawn_or_headless(Run other)
    {
        var drawn = Play(Seed, Run.Drawn);
        var replay = Play(Seed, other);

        // The text goes first, since a mismatch there shows which line differs, which a hash
        // cannot.
        Assert.Equal(drawn.Text, replay.Text);
        Assert.Equal(drawn.Hash, replay.Hash);

        // The script reached the rules that draw: units were spawned and sent out of trenches.
        Assert.Contains("unit ", drawn.Text, StringComparison.Ordinal);
        Assert.True(drawn.Attacks > 0, "The human side never ordered a frontline attack.");
    }

    [Fact]
    public void Another_seed_deals_other_decks_and_plays_another_battle()
    {
        var first = Play(Seed, Run.Headless);
        var second = Play(Seed + 1, Run.Headless);

        Assert.NotEqual(first.Decks, second.Decks);
        Assert.NotEqual(first.Hash, second.Hash);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-5)]
    public void The_launch_seed_becomes_the_battle_stream_and_is_logged_at_the_start(int seed)
    {
        using var game = new BattleHarness();
        game.StartMenu();
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, seed);
        game.Scene.LoadScene(GameScene.Name);

        var battle = game.Battle;
        Assert.Equal(seed, battle.Random.Seed);

        // The bot's deck is drawn from the stream's first draws, then both decks are dealt from it,
        // left first, by a forward shuffle of the loadout.
        var replay = new SeededRandom(seed);
        var cards = G.Cards!;
        // Must stay before the shuffles: it draws from the same stream, and one draw more or less
        // would shift everything after it.
        var bot = cards.CreateBotBattleLoadout(GameContent.Current.Database.Get<BattleBotConfig>("bot_standard"), replay);
        var player = cards.CreatePlayerBattleLoadout();
        foreach (var (side, loadout) in new[] { (BattleSide.LeftPlayer, player), (BattleSide.RightPlayer, bot) })
        {
            var order = ForwardShuffle(loadout.Units.Select(entry => entry.Config.Id!).ToArray(), replay);
            // The opening hand is the first three cards of the shuffled order.
            Assert.Equal(order[..3], battle.Decks.GetHand(side).Select(card => card.Id));
        }

        Assert.Single(game.Scene.Log, entry => entry.Message == $"Battle seed {seed}");
    }

    [Fact]
    public void A_battle_without_a_launch_seed_logs_the_seed_it_took()
    {
        using var game = new BattleHarness();
        game.StartMenu();
        game.Scene.LoadScene(GameScene.Name);

        var line = Assert.Single(game.Scene.Log, entry => entry.Message.StartsWith("Battle seed ", StringComparison.Ordinal));
        Assert.Equal($"Battle seed {game.Battle.Random.Seed}", line.Message);
    }

    private static Outcome Play(int seed, Run run)
    {
        using var game = new BattleHarness();
        game.StartMenu();
        game.Scene.Host.DrawsFrames = run == Run.Drawn;
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, seed);
        game.Scene.LoadScene(GameScene.Name);
        var battle = game.Battle;
        // Read before the script plays, while the hands are still as dealt.
        var decks = DeckOrder(battle, BattleSide.LeftPlayer) + " | " + DeckOrder(battle, BattleSide.RightPlayer);
        // Set after loading, so spawning from here on draws points from the battle's stream.
        battle.Map!.LeftSpawnPointLayout!.SelectionMode = SpawnPointSelectionMode.Random;
        battle.Map.RightSpawnPointLayout!.SelectionMode = SpawnPointSelectionMode.Random;

        var attacks = 0;
        for (var frame = 0; frame < Frames && battle.MatchState == BattleMatchState.Running; frame++)
        {
            if (frame % 30 == 0)
            {
                PlayFirstAffordable(battle, BattleSide.LeftPlayer);
                PlayFirstAffordable(battle, BattleSide.RightPlayer);
                attacks += battle.TryOrderFrontlineAttack(BattleSide.LeftPlayer) ? 1 : 0;
            }

            if (run == Run.HeadlessWithSounds)
            {
                // Choosing a clip is random too. If it drew from the battle's stream, later draws
                // would shift and the replay would differ.
                SoundManager.PlaySound(SoundId.GroundStep, force: true);
            }

            game.Scene.Step();
        }

        var text = Snapshot(battle);
        return new Outcome(decks, text, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))), attacks);
    }

    /// <summary>
    /// Repeats the game's deck shuffle. For three items it draws j from 0 to 2, then from 1 to 2;
    /// the last item needs no draw, so n items cost n - 1 draws. The input array is left as it was,
    /// because the swaps work on a clone.
    /// </summary>
    private static string[] ForwardShuffle(string[] items, SeededRandom random)
    {
        var copy = (string[])items.Clone();
        for (var i = 0; i < copy.Length - 1; i++)
        {
            var j = random.Range(i, copy.Length);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }

        return copy;
    }

    /// <summary>
    /// Goes by hand order and does nothing when no card is affordable. It returns right after the
    /// play, so the loop does not go on over a hand that has just changed.
    /// </summary>
    private static void PlayFirstAffordable(BattleContext battle, BattleSide side)
    {
        foreach (var card in battle.Decks.GetHand(side))
        {
            if (battle.Decks.CanPlay(side, card))
            {
                Assert.True(battle.Decks.TryPlay(side, card));
                return;
            }
        }
    }

    /// <summary>The hand, then the card the queue offers next.</summary>
    private static string DeckOrder(BattleContext battle, BattleSide side) =>
        string.Join(",", battle.Decks.GetHand(side).Select(card => card.Id)) + " next " + battle.Decks.GetNextCard(side)?.Id;

    /// <summary>Everything the battle's outcome is made of, with floats written exactly.</summary>
    private static string Snapshot(BattleContext battle)
    {
        var text = new StringBuilder();
        text.AppendLine(Invariant($"state {battle.MatchState} time {battle.RemainingMatchTime:R} wagon {battle.Wagon!.Transform.Position.X:R}"));
        foreach (var side in new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer })
        {
            text.AppendLine(Invariant($"{side} energy {battle.Energy.GetCurrent(side):R} hand {DeckOrder(battle, side)}"));
            // Targets are written in the order the registry gives them, so a different order alone
            // makes two texts differ.
            foreach (var target in battle.Targets.GetTargets(side))
            {
                var position = target.TargetPosition;
                // Other targets have no health read here and print NaN, which still compares as
                // equal because the comparison is on text.
                var (kind, health) = target switch
                {
                    UnitActor unit => ("unit " + unit.Config.Id + " " + unit.State, unit.CurrentHealth),
                    BunkerActor bunker => ("bunker", bunker.CurrentHealth),
                    _ => (target.GetType().Name, float.NaN),
                };
                text.AppendLine(Invariant($"  {kind} at {position.X:R},{position.Y:R},{position.Z:R} health {health:R}"));
            }
        }

        foreach (var trench in battle.Map!.TrenchesLeftToRight)
        {
            text.AppendLine($"trench {trench.Owner} holds {trench.OccupantCount}");
        }

        return text.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting, so the invariant culture is used for the
    /// decimal separator whatever the machine's settings.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed record Outcome(string Decks, string Text, string Hash, int Attacks);
}
