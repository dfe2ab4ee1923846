/*
 * Tests the service that keeps a player rating for each battle mode, picks the bot tier for the
 * next battle and moves the rating after a result. The nested Rated class starts a service over a
 * save given as JSON; tests call Select, then sometimes RecordResult, and read back what was
 * written to the store. Theory tables hold the cases for tier choice, rating steps and broken
 * settings. A stored record carries arena level 1 so that selecting for arena 1 keeps its streaks,
 * while another arena resets them. Tiers are stored from 0, so a currentTier of 3 means
 * Difficulty4.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Engine.Assets;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;

namespace Korvane.Tests.Battle.AI;

/// <summary>The player's rating per mode, the tier it picks for the next battle, and how a result moves it.</summary>
public sealed class AdaptiveBotDifficultyServiceTests
{
    /// <summary>
    /// Tests that do not vary the policy use this one; its target is 0.58 and its first tier is
    /// Difficulty4, as the first test below confirms.
    /// </summary>
    private static readonly ArenaBotDifficultyPolicy DefaultPolicy = new();

    /// <summary>
    /// A stored classic record (arena 1), the arena's policy (target, lowest, first and highest
    /// tier) and the tier the next battle must get.
    /// </summary>
    public static TheoryData<string, string, float, BotDifficultyTier, BotDifficultyTier, BotDifficultyTier, BotDifficultyTier> NextTiers => new()
    {
        { "first battle: the policy's first tier", """{"playerRating":1500}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty4 },
        { "first battle of a policy starting low", """{"playerRating":1500}""", 0.58f, BotDifficultyTier.Difficulty2, BotDifficultyTier.Difficulty2, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty2 },

        // Rated tier 6 (desired about 1350), but three defeats in a row at tier 5 relieve the player.
        { "three defeats at tier 5", """{"playerRating":1455,"completedMatches":3,"currentTier":4,"lossStreak":3,"recentResults":[0,0,0]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty4 },
        { "three defeats at the lowest tier", """{"playerRating":400,"completedMatches":3,"currentTier":0,"lossStreak":3,"recentResults":[0,0,0]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty1 },
        { "two defeats: the rating falls one tier only", """{"playerRating":600,"completedMatches":2,"currentTier":3,"lossStreak":2,"recentResults":[0,0]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty3 },

        // Rated tier 7 throughout; the streak decides how far it may climb from tier 4.
        { "win streak 1: no higher than last time", """{"playerRating":1500,"completedMatches":1,"currentTier":3,"winStreak":1,"recentResults":[2]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty4 },
        { "win streak 2: one step up", """{"playerRating":1500,"completedMatches":2,"currentTier":3,"winStreak":2,"recentResults":[2,2]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty5 },

        // Rated tier 4 (desired about 1092); four wins push it to 5 before damping, three do not.
        { "win streak 3: rated tier kept", """{"playerRating":1106,"completedMatches":4,"currentTier":3,"winStreak":3,"recentResults":[2,2,2,2]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty4 },
        { "win streak 4: pushed one up", """{"playerRating":1106,"completedMatches":4,"currentTier":3,"winStreak":4,"recentResults":[2,2,2,2]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty5 },
        { "pressure stops at the highest tier", """{"playerRating":1900,"completedMatches":4,"currentTier":6,"winStreak":4,"recentResults":[2,2,2,2]}""", 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty7 },

        // A target of one half makes the desired rating the player's own: 975 lies halfway between tiers 3 and 4.
        { "a tie goes to the lower tier", """{"playerRating":975,"completedMatches":1,"currentTier":3}""", 0.5f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, BotDifficultyTier.Difficulty3 },

        // A tier stored from another arena's range is clamped into this one's before damping.
        { "stored tier above the range", """{"playerRating":1900,"completedMatches":5,"currentTier":6}""", 0.58f, BotDifficultyTier.Difficulty2, BotDifficultyTier.Difficulty3, BotDifficultyTier.Difficulty5, BotDifficultyTier.Difficulty5 },
        { "stored tier below the range", """{"playerRating":400,"completedMatches":5,"currentTier":0}""", 0.58f, BotDifficultyTier.Difficulty3, BotDifficultyTier.Difficulty3, BotDifficultyTier.Difficulty5, BotDifficultyTier.Difficulty3 },
    };

    /// <summary>A stored classic record, the result of a battle predicted at the given win rate, and the rating after it.</summary>
    public static TheoryData<string, string, BattleOutcome, float, float> RatingSteps => new()
    {
        { "provisional victory", """{"playerRating":1050}""", BattleOutcome.Victory, 0.5f, 1074f },
        { "provisional defeat moves twice as far", """{"playerRating":1050,"completedMatches":9}""", BattleOutcome.Defeat, 0.25f, 1026f },
        { "stable defeat", """{"playerRating":1050,"completedMatches":10}""", BattleOutcome.Defeat, 0.25f, 1040f },
        { "stable victory", """{"playerRating":1050,"completedMatches":10}""", BattleOutcome.Victory, 0.25f, 1065f },
        { "draw against an even bot", """{"playerRating":1050}""", BattleOutcome.Draw, 0.5f, 1050f },
        { "the rating never falls below 1", """{"playerRating":20}""", BattleOutcome.Defeat, 0.9f, 1f },
    };

    /// <summary>
    /// Extra JSON members for the asset, its profile list or null when the row does not replace it,
    /// and the text the error must contain. The ratings rows give eight values, a zero and a
    /// repeated 900. The tier in the empty-profile message counts from 0, so the third entry is
    /// tier 2. The streak rows show that a streak of 1 is refused for both relief and pressure.
    /// </summary>
    public static TheoryData<string, string?, string> ConfigFaults => new()
    {
        { string.Empty, """["bot_tier_1", "bot_tier_2", "bot_tier_3", "bot_tier_4", "bot_tier_5", "bot_tier_6"]""", "AdaptiveBotDifficultyConfig 'bot_difficulty' requires exactly 7 profiles and ratings." },
        { "\"profileRatings\": [600, 750, 900, 1050, 1200, 1350, 1500, 1650],", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' requires exactly 7 profiles and ratings." },
        { string.Empty, """["bot_tier_1", "bot_tier_2", null, "bot_tier_4", "bot_tier_5", "bot_tier_6", "bot_tier_7"]""", "AdaptiveBotDifficultyConfig 'bot_difficulty' has an empty profile at tier 2." },
        { "\"profileRatings\": [0, 750, 900, 1050, 1200, 1350, 1500],", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' requires positive finite profile ratings." },
        { "\"profileRatings\": [600, 750, 900, 900, 1200, 1350, 1500],", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' requires strictly increasing profile ratings." },
        { "\"ratingScale\": 0,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"provisionalMatchCount\": 0,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"defeatRatingStepMultiplier\": 0.5,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"recentResultCapacity\": 0,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"targetPriorWeight\": -1,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"lossStreakForRelief\": 1,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"winsBeforeTierIncrease\": 0,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
        { "\"winStreakForPressure\": 1,", null, "AdaptiveBotDifficultyConfig 'bot_difficulty' contains invalid tuning values." },
    };

    /// <summary>
    /// Target, lowest, first and highest tier, then the message. NaN has its own row because
    /// comparisons with it are false, so a check that only looks for values too low or too high
    /// would let it through. The cast to 7 is one past the highest tier, which has the value 6.
    /// </summary>
    public static TheoryData<float, BotDifficultyTier, BotDifficultyTier, BotDifficultyTier, string> PolicyFaults => new()
    {
        { 0.49f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, "Arena 3 bot difficulty requires a target player win rate between 0.5 and 0.99." },
        { 0.995f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, "Arena 3 bot difficulty requires a target player win rate between 0.5 and 0.99." },
        { float.NaN, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, "Arena 3 bot difficulty requires a target player win rate between 0.5 and 0.99." },
        { 0.58f, BotDifficultyTier.Difficulty5, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7, "Arena 3 bot difficulty requires ordered bot difficulty tiers." },
        { 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty3, "Arena 3 bot difficulty requires ordered bot difficulty tiers." },
        { 0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, (BotDifficultyTier)7, "Arena 3 bot difficulty requires ordered bot difficulty tiers." },
    };

    /// <summary>
    /// A full round on an empty save. The player's 1050 meets a bot rated 1050, so a win is
    /// predicted at 0.5 and moves the rating by 48 x (1 - 0.5) = 24 to 1074.
    /// </summary>
    [Fact]
    public void The_first_classic_win_rates_the_player_1074_at_the_fourth_tier_and_the_next_battle_stays_there()
    {
        using var rated = new Rated("{}");

        var first = rated.Service.Select(BattleGameMode.Classic, 1, DefaultPolicy);
        Assert.Equal((BotDifficultyTier.Difficulty4, 1050f, 0.5f, 0.58f), (first.Tier, first.ProfileRating, first.PredictedPlayerWinRate, first.TargetPlayerWinRate));
        // The very same profile object must come back, not an equal copy.
        Assert.Same(rated.Config.GetProfile(BotDifficultyTier.Difficulty4), first.Profile);
        rated.Service.RecordResult(first, BattleOutcome.Victory);

        var saved = rated.Stored.classicBotDifficulty;
        Assert.Equal((1074f, 3, 1, 1, 1, 0), (saved.playerRating, saved.currentTier, saved.completedMatches, saved.wins, saved.winStreak, saved.lossStreak));
        Assert.Equal(new[] { 2 }, saved.recentResults);
        // The other mode has its own record, which a classic result must leave untouched.
        Assert.Equal(0, rated.Stored.autoSpawnBotDifficulty.completedMatches);
        // One win is a streak too short to climb, so the tier stays.
        Assert.Equal(BotDifficultyTier.Difficulty4, rated.Service.Select(BattleGameMode.Classic, 1, DefaultPolicy).Tier);
    }

    [Theory]
    [MemberData(nameof(NextTiers))]
    public void The_next_tier_follows_the_rating_damped_by_the_streaks_within_the_arenas_range(
        string situation, string record, float target, BotDifficultyTier minimum, BotDifficultyTier initial, BotDifficultyTier maximum, BotDifficultyTier expected)
    {
        // The stored arena matches the arena selected below, so the streaks and recent results in
        // the row survive and can damp the choice.
        using var rated = new Rated(ClassicRecordAtArena1(record));

        var assignment = rated.Service.Select(BattleGameMode.Classic, 1, new ArenaBotDifficultyPolicy(target, minimum, initial, maximum));

        // A plain equality assertion would not name the row, so the situation goes into the
        // failure message.
        Assert.True(expected == assignment.Tier, $"{situation}: expected {expected}, got {assignment.Tier}");
        // Tier, profile and rating must belong together, since the rating feeds the prediction
        // that the result is later measured against.
        Assert.Same(rated.Config.GetProfile(expected), assignment.Profile);
        Assert.Equal(rated.Config.GetProfileRating(expected), assignment.ProfileRating);
    }

    /// <summary>
    /// The change is step x factor x (score - prediction), with a factor of 2 for a defeat. The
    /// step is 48 up to nine completed matches and 20 from ten on: a stable defeat predicted at
    /// 0.25 gives 20 x 2 x (0 - 0.25) = -10, so 1050 becomes 1040. In the last row 20 - 86.4 would
    /// be negative, so the floor of 1 applies.
    /// </summary>
    [Theory]
    [MemberData(nameof(RatingSteps))]
    public void A_result_moves_the_rating_by_its_step_times_how_far_it_was_from_the_prediction(string situation, string record, BattleOutcome outcome, float predicted, float expected)
    {
        using var rated = new Rated(ClassicRecordAtArena1(record));
        // The assignment is built by hand so that the row can set the prediction freely; Select
        // would work it out from the ratings.
        var assignment = new BotDifficultyAssignment(BattleGameMode.Classic, 1, BotDifficultyTier.Difficulty2, rated.Config.GetProfile(BotDifficultyTier.Difficulty2), 750f, predicted, 0.58f);

        rated.Service.RecordResult(assignment, outcome);

        var saved = rated.Stored.classicBotDifficulty;
        Assert.True(Math.Abs(expected - saved.playerRating) < 0.01f, $"{situation}: expected {expected}, got {saved.playerRating}");
        // The stored tier is the one just played, taken from the assignment, not the one a new
        // choice would give.
        Assert.Equal((int)BotDifficultyTier.Difficulty2, saved.currentTier);
    }

    [Fact]
    public void Only_the_last_twenty_results_are_kept_oldest_dropped_first()
    {
        // 25 stored results: ten defeats, then fifteen victories.
        var stored = string.Join(",", Enumerable.Repeat(0, 10).Concat(Enumerable.Repeat(2, 15)));
        // Starting the service already trims an overlong list: the five oldest defeats go, which
        // leaves five defeats and fifteen victories in the store.
        using var rated = new Rated(ClassicRecordAtArena1($$"""{"playerRating":1050,"completedMatches":25,"currentTier":3,"recentResults":[{{stored}}]}"""));
        Assert.Equal(Enumerable.Repeat(0, 5).Concat(Enumerable.Repeat(2, 15)), rated.Stored.classicBotDifficulty.recentResults);

        // The list is full at twenty, so adding the draw pushes out one more defeat.
        rated.Service.RecordResult(rated.Service.Select(BattleGameMode.Classic, 1, DefaultPolicy), BattleOutcome.Draw);

        // The new result goes at the end, with 1 as the code for a draw.
        Assert.Equal(Enumerable.Repeat(0, 4).Concat(Enumerable.Repeat(2, 15)).Append(1), rated.Stored.classicBotDifficulty.recentResults);
    }

    [Fact]
    public void A_new_arena_forgets_the_streaks_and_recent_results_and_saves_before_the_tier_is_chosen()
    {
        // At arena 1 three defeats would relieve the player to tier 4; the rating alone picks tier 5.
        const string Record = """{"playerRating":1300,"completedMatches":3,"currentTier":4,"lossStreak":3,"winStreak":0,"recentResults":[0,0,0]}""";
        using var rated = new Rated(ClassicRecordAtArena1(Record));

        // The record was stored for arena 1, so choosing for arena 2 is what triggers the reset.
        var assignment = rated.Service.Select(BattleGameMode.Classic, 2, DefaultPolicy);

        Assert.Equal(BotDifficultyTier.Difficulty5, assignment.Tier);
        // No result has been recorded, so these values can have reached the store only through
        // Select itself.
        var saved = rated.Stored.classicBotDifficulty;
        // The match count survives the reset. Had it gone back to 0, this would be a first battle
        // again and the policy's first tier, Difficulty4, would have been picked instead of
        // Difficulty5.
        Assert.Equal((2, 0, 0, 3), (saved.lastArenaLevel, saved.lossStreak, saved.winStreak, saved.completedMatches));
        Assert.Empty(saved.recentResults);
    }

    [Theory]
    [MemberData(nameof(ConfigFaults))]
    public void A_difficulty_asset_that_cannot_work_fails_the_content_load(string members, string? profiles, string message)
    {
        // The fault must show while the asset loads, before any service uses it.
        var failure = Assert.Throws<AssetLoadException>(() => BotDifficultyContent.Load(members, profiles));

        // The load error may wrap the message in more text, so it is searched for and not compared
        // whole.
        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(PolicyFaults))]
    public void An_arena_policy_that_cannot_work_fails_the_selection_naming_its_arena(float target, BotDifficultyTier minimum, BotDifficultyTier initial, BotDifficultyTier maximum, string message)
    {
        using var rated = new Rated("{}");

        // Arena 3 is passed so that its number can be recognised in the message.
        var failure = Assert.Throws<InvalidOperationException>(() => rated.Service.Select(BattleGameMode.Classic, 3, new ArenaBotDifficultyPolicy(target, minimum, initial, maximum)));

        Assert.Equal(message, failure.Message);
        // The store still holds level 0, so a refused policy does not leave the player moved to
        // arena 3.
        Assert.Equal(0, rated.Stored.classicBotDifficulty.lastArenaLevel);
    }

    /// <summary>
    /// Wrong arguments are refused with the name of the parameter. Arena levels start at 1, so 0 is
    /// out of range.
    /// </summary>
    [Fact]
    public void Misuse_names_the_argument_at_fault()
    {
        using var rated = new Rated("{}");

        Assert.Equal("arenaLevel", Assert.Throws<ArgumentOutOfRangeException>(() => rated.Service.Select(BattleGameMode.Classic, 0, DefaultPolicy)).ParamName);
        Assert.Equal("policy", Assert.Throws<ArgumentNullException>(() => rated.Service.Select(BattleGameMode.Classic, 1, null!)).ParamName);
        Assert.Equal("gameMode", Assert.Throws<ArgumentOutOfRangeException>(() => rated.Service.Select((BattleGameMode)7, 1, DefaultPolicy)).ParamName);
        // A default assignment carries no profile, which is how a result without a preceding
        // selection would look.
        var withoutProfile = Assert.Throws<ArgumentException>(() => rated.Service.RecordResult(default, BattleOutcome.Victory));
        Assert.Equal(("assignment", "Bot difficulty assignment requires a profile. (Parameter 'assignment')"), (withoutProfile.ParamName, withoutProfile.Message));
        // A valid assignment comes from Select here, so that the unknown outcome is the one thing
        // left to refuse.
        var assignment = rated.Service.Select(BattleGameMode.AutoSpawn, 1, DefaultPolicy);
        Assert.Equal("outcome", Assert.Throws<ArgumentOutOfRangeException>(() => rated.Service.RecordResult(assignment, (BattleOutcome)9)).ParamName);
        // The refused result was not counted in the store.
        Assert.Equal(0, rated.Stored.autoSpawnBotDifficulty.completedMatches);
    }

    /// <summary>
    /// Counters stop at int.MaxValue; a plain increment there would wrap round to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(BattleOutcome.Victory)]
    [InlineData(BattleOutcome.Defeat)]
    [InlineData(BattleOutcome.Draw)]
    public void Counters_at_the_largest_value_stay_there(BattleOutcome outcome)
    {
        const int Max = int.MaxValue;
        // The counters and both streaks start full, so whichever outcome is recorded, the ones it
        // raises are already at the limit.
        using var rated = new Rated(ClassicRecordAtArena1($$"""{"playerRating":1050,"completedMatches":{{Max}},"currentTier":3,"wins":{{Max}},"losses":{{Max}},"draws":{{Max}},"winStreak":{{Max}},"lossStreak":{{Max}}}"""));

        rated.Service.RecordResult(rated.Service.Select(BattleGameMode.Classic, 1, DefaultPolicy), outcome);

        var saved = rated.Stored.classicBotDifficulty;
        Assert.Equal((Max, Max, Max, Max), (saved.completedMatches, saved.wins, saved.losses, saved.draws));
        // A victory keeps the full win streak and clears the loss streak, a defeat does the
        // reverse, and a draw clears both.
        Assert.Equal(outcome == BattleOutcome.Victory ? Max : 0, saved.winStreak);
        Assert.Equal(outcome == BattleOutcome.Defeat ? Max : 0, saved.lossStreak);
    }

    [Fact]
    public void Starting_gives_an_unrated_player_the_initial_rating_and_saves()
    {
        // A rating of -5 cannot be a real one, so it is replaced by the configured 990, while
        // 1320.5 is kept as it is. The two modes are treated separately.
        using var rated = new Rated("""{"classicBotDifficulty":{"playerRating":-5},"autoSpawnBotDifficulty":{"playerRating":1320.5}}""", """ "initialPlayerRating": 990, """);

        // The values are read from the store, which shows that Initialize saved the repaired
        // record without waiting for a battle.
        Assert.Equal((990f, 1320.5f), (rated.Stored.classicBotDifficulty.playerRating, rated.Stored.autoSpawnBotDifficulty.playerRating));
    }

    /// <summary>
    /// Puts the arena level right after the opening brace of the record and wraps the result as the
    /// classic record: {"playerRating":20} becomes {"lastArenaLevel":1,"playerRating":20}. The
    /// inserted text ends in a comma, so the record needs at least one member of its own.
    /// </summary>
    private static string ClassicRecordAtArena1(string record) =>
        $$"""{"classicBotDifficulty":{{record.Insert(1, "\"lastArenaLevel\":1,")}}}""";

    /// <summary>A save over <c>storedText</c> and the difficulty service started on it.</summary>
    private sealed class Rated : IDisposable
    {
        private readonly SaveFixture fixture;

        /// <summary>
        /// The save and the config must both exist before Initialize ties them to the service. The
        /// members are extra JSON for the difficulty asset; the empty default adds none.
        /// </summary>
        public Rated(string storedText, string members = "")
        {
            fixture = new SaveFixture(storedText);
            Config = BotDifficultyContent.Load(members);
            Service.Initialize(fixture.Save, Config);
        }

        /// <summary>
        /// The same instance the service works with, so tests can compare its profiles by
        /// reference.
        /// </summary>
        public AdaptiveBotDifficultyConfig Config { get; }

        public AdaptiveBotDifficultyService Service { get; } = new();

        /// <summary>The document as last written to the store.</summary>
        public PlayerSaveData Stored => PlainJson.Deserialize<PlayerSaveData>(fixture.StoredText);

        public void Dispose() => fixture.Dispose();
    }
}
