/*
 * Checks the once-a-day chest, whose availability depends on UTC dates and not on elapsed hours.
 * Each test gives the service a clock it can set and, where claims matter, a save fixture that
 * exposes both the live data and the stored text. Initialize must run before a claim, as it
 * connects the save and records the first day.
 */
using Korvane.Engine.Core;
using Korvane.Meta.Chests;

namespace Korvane.Tests.Meta.Chests;

public sealed class DailyChestServiceTests
{
    private const string NotAvailable = "The daily chest is not available today.";

    /// <summary>
    /// An evening hour, so that the next UTC midnight comes only six hours later and a rule of 24
    /// elapsed hours would fail.
    /// </summary>
    private static readonly DateTime DayD = new(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The first two rows straddle midnight by one second. For 1 March 2000: 30 * 365 + 7 leap days
    /// = 10957, plus 31 + 29 = 11017.
    /// </summary>
    public static TheoryData<DateTime, int> UtcDays => new()
    {
        { new DateTime(1970, 1, 1, 23, 59, 59, DateTimeKind.Utc), 0 },
        { new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), 1 },
        { new DateTime(2000, 3, 1, 12, 0, 0, DateTimeKind.Utc), 11017 },
        { new DateTime(2026, 12, 27, 23, 59, 59, DateTimeKind.Utc), 20814 },
    };

    [Theory]
    [MemberData(nameof(UtcDays))]
    public void Today_is_the_whole_days_since_1970_of_the_utc_date(DateTime utcNow, int day)
    {
        Assert.Equal(day, new DailyChestService(new FixedRealWorldClock(utcNow)).GetCurrentUtcDay());
    }

    [Fact]
    public void A_player_first_seen_on_day_D_claims_once_on_D_plus_1_and_again_on_D_plus_2()
    {
        using var save = new SaveFixture("{}");
        var clock = new FixedRealWorldClock(DayD);
        var daily = new DailyChestService(clock);
        daily.Initialize(save.Save);
        var dayD = daily.GetCurrentUtcDay();
        // Initialize alone has already stored the first day; no claim is needed to fix it.
        Assert.Contains($"\"firstLoginUtcDay\":{dayD}", save.StoredText, StringComparison.Ordinal);

        Assert.False(daily.IsAvailable);
        Assert.Equal(NotAvailable, Assert.Throws<InvalidOperationException>(daily.Claim).Message);

        // From UTC midnight on, whatever the hour of the first start.
        clock.UtcNow = DayD.Date.AddDays(1);
        Assert.True(daily.IsAvailable);
        daily.Claim();
        Assert.False(daily.IsAvailable);
        Assert.Equal(dayD + 1, save.Data.lastDailyChestClaimUtcDay);
        // Equal texts mean the claim was saved before Claim returned.
        Assert.Equal(save.Snapshot(), save.StoredText);
        // One tick before D+2 begins, so this is still the day already claimed.
        clock.UtcNow = DayD.Date.AddDays(2).AddTicks(-1);
        Assert.Equal(NotAvailable, Assert.Throws<InvalidOperationException>(daily.Claim).Message);

        // A later start does not move the first day.
        var restarted = new DailyChestService(clock);
        restarted.Initialize(save.Save);
        Assert.Equal(dayD, save.Data.firstLoginUtcDay);

        clock.UtcNow = DayD.AddDays(2);
        Assert.True(restarted.IsAvailable);
        restarted.Claim();
        Assert.False(restarted.IsAvailable);

        // A clock set back waits until the date passes the last claim again.
        clock.UtcNow = DayD.AddDays(1);
        Assert.False(restarted.IsAvailable);
        clock.UtcNow = DayD.AddDays(2);
        Assert.False(restarted.IsAvailable);
        clock.UtcNow = DayD.AddDays(3);
        Assert.True(restarted.IsAvailable);
    }

    [Fact]
    public void A_failed_claim_save_keeps_the_chest()
    {
        // Both stored days lie before the clock's day, 20814, so the chest is available and only
        // the save can stop the claim.
        using var save = new SaveFixture("""{"firstLoginUtcDay": 20000, "lastDailyChestClaimUtcDay": 20500}""");
        var daily = new DailyChestService(new FixedRealWorldClock(DayD));
        daily.Initialize(save.Save);
        save.Store.FailWrites = true;

        Assert.Throws<IOException>(daily.Claim);

        // The claimed day was put back in memory too; if 20814 had stayed, the chest would be lost
        // until the next day without having been granted.
        Assert.Equal(20500, save.Data.lastDailyChestClaimUtcDay);
        Assert.True(daily.IsAvailable);
    }
}
