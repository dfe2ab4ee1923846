/*
 * Checks the analytics reports for card unlocks and matches, together with the saved counters
 * behind them. Most tests build CardServices, attach a ZumbraTrackingService through Track, drive
 * wins or match calls, and compare the text of the calls that reached ObservingSdk. That double
 * also reads the stored document at each call, which shows whether the save came before the
 * report. CallsAfterRestart feeds the last flushed document to a second set of services to show
 * what a new run would still report.
 */
using System.Globalization;
using Korvane.Battle;
using Korvane.Engine.Analytics;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Tests.Meta.Cards;

namespace Korvane.Tests.Global;

public sealed class ZumbraTrackingServiceTests
{
    /// <summary>
    /// The score is the running count within a card's kind, so the units go 1, 2, 3 and the first
    /// skill starts again at 1. Attaching the tracker to a new player's save yields exactly these
    /// calls.
    /// </summary>
    private static readonly string[] StarterEvents =
    {
        "CustomEvent(cardUnlock:unit:u1,1)",
        "CustomEvent(cardUnlock:unit:u2,2)",
        "CustomEvent(cardUnlock:unit:u3,3)",
        "CustomEvent(cardUnlock:skill:s1,1)",
    };

    /// <summary>Out-of-order match calls, and the error the last one gives.</summary>
    public static TheoryData<string, string> OutOfOrderCalls => new()
    {
        { "start start", "A Zumbra match is already active." },
        { "finish", "Zumbra cannot finish a match that was not started." },
        { "start finish finish", "Zumbra cannot finish a match that was not started." },
        { "start cancel finish", "Zumbra cannot finish a match that was not started." },
        { "cancel", "Zumbra cannot cancel a match that was not started." },
        { "start finish cancel", "Zumbra cannot cancel a match that was not started." },
    };

    [Fact]
    public void A_new_player_reports_the_starters_in_catalog_order_with_a_running_score_per_kind_after_one_save()
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        // Read before tracking starts, so the later difference counts only the tracker's own save.
        var flushes = services.Fixture.Store.FlushCount;

        Track(services, sdk);

        Assert.Equal(StarterEvents, sdk.Calls);
        Assert.Equal(flushes + 1, services.Fixture.Store.FlushCount);

        // Each event left only after the document that records all of them was written.
        Assert.All(sdk.StoredAtEachCall, stored =>
        {
            // All four ids are already stored at the first call, not one more per call, which is
            // what proves the batch is saved as a whole before anything is sent.
            Assert.Equal(new[] { "u1", "u2", "u3", "s1" }, stored.zumbraTrackedUnlockedCardIds);
            Assert.Equal((3, 1), (stored.zumbraUnlockedUnitCardCount, stored.zumbraUnlockedSkillCardCount));
        });
    }

    [Fact]
    public void Later_unlocks_continue_the_counts_of_their_kind_and_a_restart_reports_nothing_again()
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        Track(services, sdk);

        // The first win opens u4 and is kept outside the flush count that follows.
        services.Win();
        var flushes = services.Fixture.Store.FlushCount;
        services.Win(4);

        // The fifth win opens u5, u6 and s2 at once: one saved batch, in catalog order.
        Assert.Equal(
            StarterEvents.Concat(new[]
            {
                "CustomEvent(cardUnlock:unit:u4,4)",
                "CustomEvent(cardUnlock:unit:u5,5)",
                "CustomEvent(cardUnlock:unit:u6,6)",
                "CustomEvent(cardUnlock:skill:s2,2)",
            }),
            sdk.Calls);
        // Ids are appended in the order they were reported, so u4 stands after s1 although it is a
        // unit card.
        Assert.Equal(new[] { "u1", "u2", "u3", "s1", "u4", "u5", "u6", "s2" }, services.Fixture.Data.zumbraTrackedUnlockedCardIds);

        // Four wins each save once; the milestone's cards and their reports add one save each.
        Assert.Equal(flushes + 4 + 2, services.Fixture.Store.FlushCount);

        // The tracked ids were flushed with the cards, so the second run finds nothing left to
        // report. This ends the services, so it has to be the last step.
        Assert.Empty(CallsAfterRestart(services));
    }

    [Fact]
    public void A_failed_save_sends_nothing_and_leaves_the_cards_to_be_reported_on_the_next_start()
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        Track(services, sdk);

        // The win and the unlock are written; the report's own save is the one that fails.
        services.Fixture.Store.FlushesLeft = 2;
        // Three flushes are due for this win: the win, the unlock of u4 and the report. The third
        // throws, and the exception reaches the caller of Win.
        Assert.Throws<IOException>(() => services.Win());

        Assert.Equal(StarterEvents, sdk.Calls);
        var data = services.Fixture.Data;
        // The list and counts in memory must also stay as they were. Had the count moved to 4
        // here, a later report of u4 would carry 5.
        Assert.Equal(new[] { "u1", "u2", "u3", "s1" }, data.zumbraTrackedUnlockedCardIds);
        Assert.Equal((3, 1), (data.zumbraUnlockedUnitCardCount, data.zumbraUnlockedSkillCardCount));
        // The last good flush is the unlock's, so the disk holds u4 as unlocked but not as
        // tracked. That gap is what the next start uses to find it.
        var onDisk = PlainJson.Deserialize<PlayerSaveData>(LastFlushed(services));
        Assert.Contains("u4", onDisk.unlockedCardIds);
        Assert.DoesNotContain("u4", onDisk.zumbraTrackedUnlockedCardIds);

        // The count resumes from the saved 3, so u4 still gets the score 4 it would have had
        // without the failure.
        Assert.Equal(new[] { "CustomEvent(cardUnlock:unit:u4,4)" }, CallsAfterRestart(services));
    }

    [Fact]
    public void The_longest_ids_the_catalog_accepts_are_reported_whole()
    {
        // The unit prefix "cardUnlock:unit:" has 16 characters and the skill prefix
        // "cardUnlock:skill:" has 17, so ids of 48 and 47 both make names of 64.
        var longUnitId = new string('a', 48);
        var longSkillId = new string('b', 47);
        var catalog = CardTestContent.LoadCatalog(
            null,
            (CardTestContent.UnitCardPath("u9"), CardTestContent.UnitCard(longUnitId)),
            (CardTestContent.SkillCardPath("s3"), CardTestContent.SkillCard(longSkillId)));
        // The save lists six unlocked cards and no tracked ones, so all six are reported: the long
        // unit id comes fourth among the units and the long skill id second among the skills. With
        // two dollar signs, single braces are plain JSON and only double braces insert a value.
        using var services = new CardServices(
            $$"""{"cardUnlocksInitialized":true,"unlockedCardIds":["u1","u2","u3","s1","{{longUnitId}}","{{longSkillId}}"]}""",
            catalog);
        var sdk = new ObservingSdk(services);

        Track(services, sdk);

        Assert.Contains($"CustomEvent(cardUnlock:unit:{longUnitId},4)", sdk.Calls);
        Assert.Contains($"CustomEvent(cardUnlock:skill:{longSkillId},2)", sdk.Calls);
        Assert.Equal(ZumbraTrackingService.MaximumEventNameLength, ZumbraTrackingService.BuildCardUnlockEventName(Korvane.Meta.Cards.MetaCardKind.Unit, longUnitId).Length);
        Assert.Equal(ZumbraTrackingService.MaximumEventNameLength, ZumbraTrackingService.BuildCardUnlockEventName(Korvane.Meta.Cards.MetaCardKind.Skill, longSkillId).Length);
    }

    [Fact]
    public void Finished_matches_send_their_count_as_invariant_text_and_a_cancelled_one_sends_and_counts_nothing()
    {
        // Seven digits are enough for a group separator to show up if the count were ever
        // formatted with one.
        using var services = new CardServices("""{"zumbraMatchCount":1234566}""");
        var sdk = new ObservingSdk(services);
        var tracking = Track(services, sdk);
        // Drops the starter unlocks that Track has just caused, leaving only match calls to
        // compare.
        sdk.Clear();

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes numbers its own way must not reach the back end.
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The invariant culture itself is read-only, so its clone is changed. An apostrophe as
            // separator would turn 1234566 into 1'234'566 wherever the current culture was used
            // with grouping.
            odd.NumberFormat.NegativeSign = "~";
            odd.NumberFormat.NumberGroupSeparator = "'";
            CultureInfo.CurrentCulture = odd;

            tracking.StartMatch();
            tracking.FinishMatch(BattleOutcome.Victory);
            tracking.StartMatch();
            tracking.CancelMatch();
            tracking.StartMatch();
            tracking.FinishMatch(BattleOutcome.Draw);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when a call throws.
            CultureInfo.CurrentCulture = culture;
        }

        // A match's start and finish carry the same number, the count before that match. The
        // cancelled match sends its start but no finish and leaves the count alone, so 1234567
        // appears in two starts. A draw is sent as not completed, just like a defeat.
        Assert.Equal(
            new[]
            {
                "GameStarted(1,1234566)",
                "GameFinished(True,0,1,1234566)",
                "GameStarted(1,1234567)",
                "GameStarted(1,1234567)",
                "GameFinished(False,0,1,1234567)",
            },
            sdk.Calls);
        // Two finished matches raise 1234566 by two; the cancelled one adds nothing.
        Assert.Equal(1234568, services.Fixture.Data.zumbraMatchCount);
        // Equal texts mean that no counter change is waiting in memory unsaved.
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
        Assert.False(tracking.MatchIsActive);
    }

    [Fact]
    public void A_new_players_first_two_matches_are_counted_zero_then_one()
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        var tracking = Track(services, sdk);
        sdk.Clear();

        tracking.StartMatch();
        tracking.FinishMatch(BattleOutcome.Defeat);
        tracking.StartMatch();
        tracking.FinishMatch(BattleOutcome.Victory);

        // The number sent is how many matches were finished earlier, so the first match reports 0
        // and the second 1, whether it was lost or won.
        Assert.Equal(new[] { "GameStarted(1,0)", "GameFinished(False,0,1,0)", "GameStarted(1,1)", "GameFinished(True,0,1,1)" }, sdk.Calls);
    }

    [Theory]
    [MemberData(nameof(OutOfOrderCalls))]
    public void Match_calls_out_of_order_fail_and_change_nothing(string calls, string message)
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        var tracking = Track(services, sdk);
        var steps = calls.Split(' ');
        // All steps but the last are legal and must succeed. For a single word such as "finish"
        // this range is empty and the loop does nothing.
        foreach (var step in steps[..^1])
        {
            Run(tracking, step);
        }

        // Taken after the legal steps, so that only the effect of the rejected call is compared.
        // In "start start", for instance, the first start has already been sent.
        var sent = sdk.Calls.Count;
        var stored = services.Fixture.StoredText;

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Run(tracking, steps[^1])).Message);
        Assert.Equal(sent, sdk.Calls.Count);
        Assert.Equal(stored, services.Fixture.StoredText);
    }

    [Fact]
    public void Counters_at_the_largest_value_stay_there_and_the_reports_still_go_out()
    {
        // The match and unit counters begin at int.MaxValue and the skill counter one below it.
        // Reporting s1 takes the skill counter to the limit by a normal step, while the others
        // would wrap to a negative number if they were simply incremented.
        using var services = new CardServices("""{"zumbraMatchCount":2147483647,"zumbraUnlockedUnitCardCount":2147483647,"zumbraUnlockedSkillCardCount":2147483646}""");
        var sdk = new ObservingSdk(services);
        var tracking = Track(services, sdk);

        tracking.StartMatch();
        tracking.FinishMatch(BattleOutcome.Victory);

        Assert.Equal(
            new[]
            {
                "CustomEvent(cardUnlock:unit:u1,2147483647)",
                "CustomEvent(cardUnlock:unit:u2,2147483647)",
                "CustomEvent(cardUnlock:unit:u3,2147483647)",
                "CustomEvent(cardUnlock:skill:s1,2147483647)",
                "GameStarted(1,2147483647)",
                "GameFinished(True,0,1,2147483647)",
            },
            sdk.Calls);
        var data = services.Fixture.Data;
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (data.zumbraMatchCount, data.zumbraUnlockedUnitCardCount, data.zumbraUnlockedSkillCardCount));
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    [Fact]
    public void Missing_services_are_named_and_disposing_stops_the_reports()
    {
        using var services = new CardServices();
        var sdk = new ObservingSdk(services);
        // Built without Track because Initialize is the call under test. The same instance is used
        // for all three rejected calls and then for the valid one, so a rejected call must leave
        // it usable.
        var tracking = new ZumbraTrackingService(sdk);
        Assert.Equal("saveService", Assert.Throws<ArgumentNullException>(() => tracking.Initialize(null!, services.Player, services.Cards)).ParamName);
        Assert.Equal("playerProgression", Assert.Throws<ArgumentNullException>(() => tracking.Initialize(services.Fixture.Save, null!, services.Cards)).ParamName);
        Assert.Equal("cardProgression", Assert.Throws<ArgumentNullException>(() => tracking.Initialize(services.Fixture.Save, services.Player, null!)).ParamName);

        tracking.Initialize(services.Fixture.Save, services.Player, services.Cards);
        tracking.Dispose();
        // This win opens u4, which a live tracker would report as a fifth event.
        services.Win();

        Assert.Equal(StarterEvents, sdk.Calls);
    }

    private static ZumbraTrackingService Track(CardServices services, IAnalyticsSdk sdk)
    {
        // Initialize reports cards that are unlocked but not yet tracked before it returns, so
        // callers find those events in the sdk at once.
        var tracking = new ZumbraTrackingService(sdk);
        tracking.Initialize(services.Fixture.Save, services.Player, services.Cards);
        return tracking;
    }

    /// <summary>What the last good flush wrote: what a restart reads.</summary>
    private static string LastFlushed(CardServices services) => (string)services.Fixture.Store.Flushed[^1][PlayerSaveData.PlayerDataKey];

    /// <summary>Ends the run of <paramref name="services"/> and starts another over what reached the disk; one engine per thread at a time.</summary>
    private static IReadOnlyList<string> CallsAfterRestart(CardServices services)
    {
        // The document is taken first, then the old services are disposed, and only then are new
        // ones built. The caller's using disposes the old services again at the end of its test,
        // so their Dispose must accept a second call.
        var stored = LastFlushed(services);
        services.Dispose();
        using var restarted = new CardServices(stored);
        var sdk = new ObservingSdk(restarted);
        Track(restarted, sdk);
        return sdk.Calls;
    }

    private static void Run(ZumbraTrackingService tracking, string step)
    {
        switch (step)
        {
            case "start":
                tracking.StartMatch();
                break;
            case "finish":
                tracking.FinishMatch(BattleOutcome.Victory);
                break;
            case "cancel":
                tracking.CancelMatch();
                break;
            default:
                // Makes a mistyped step in the theory data fail with its own error instead of
                // being skipped.
                throw new ArgumentOutOfRangeException(nameof(step), step, "Unknown match call.");
        }
    }

    /// <summary>Records every call as the engine's recording service writes it, with the document the store held at that moment.</summary>
    private sealed class ObservingSdk : IAnalyticsSdk
    {
        private readonly RecordingAnalyticsSdk recording = new();
        private readonly CardServices services;
        private int cleared;

        public ObservingSdk(CardServices services)
        {
            this.services = services;
        }

        /// <summary>
        /// Gives a new array at each read, so a list taken earlier does not grow with later calls.
        /// </summary>
        public IReadOnlyList<string> Calls => recording.Calls.Skip(cleared).ToArray();

        public List<PlayerSaveData> StoredAtEachCall { get; } = new();

        public void Clear()
        {
            // The recording keeps its calls; only the number to skip moves forward. The stored
            // documents are really removed, so both lists start again from the same call.
            cleared = recording.Calls.Count;
            StoredAtEachCall.Clear();
        }

        public void GameStarted(string dimension1, string dimension2)
        {
            Observe();
            recording.GameStarted(dimension1, dimension2);
        }

        public void GameFinished(bool levelCompleted, int score, string dimension1, string dimension2)
        {
            Observe();
            recording.GameFinished(levelCompleted, score, dimension1, dimension2);
        }

        public void CustomEvent(string name, double score)
        {
            Observe();
            recording.CustomEvent(name, score);
        }

        public string GetCohort() => recording.GetCohort();

        /// <summary>
        /// Runs before the call is recorded and parses the text into a new object each time, so
        /// later saves cannot alter what an earlier call saw.
        /// </summary>
        private void Observe() => StoredAtEachCall.Add(PlainJson.Deserialize<PlayerSaveData>(services.Fixture.StoredText));
    }
}
