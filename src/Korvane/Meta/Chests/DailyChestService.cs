using Korvane.Engine.Core;
using Korvane.Meta.Save;

namespace Korvane.Meta.Chests;

/// <summary>
/// The once-per-UTC-day chest. It first comes the day after the first start, then once every UTC
/// day from midnight on; a day without a claim is not carried over. The days are counted from
/// 1970-01-01 and kept in the save document. Adds nothing itself: the pieces come from the chest
/// opening that records the claim.
/// </summary>
public sealed class DailyChestService
{
    private static readonly DateTime DayZero = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly IRealWorldClock clock;
    private SaveLoadService? saveService;

    /// <param name="clock">Where today comes from; tests move it from day to day.</param>
    public DailyChestService(IRealWorldClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
    }

    /// <summary>Today is after the first start and after the last claim; a clock set back waits until it passes that claim again.</summary>
    public bool IsAvailable
    {
        get
        {
            var document = RequireSave().Data;
            var today = GetCurrentUtcDay();
            return today > document.firstLoginUtcDay && today > document.lastDailyChestClaimUtcDay;
        }
    }

    /// <summary>Remembers the first start's day, once, and saves.</summary>
    public void Initialize(SaveLoadService saveService)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        this.saveService = saveService;
        var document = saveService.Data;
        if (document.firstLoginUtcDay == 0)
        {
            document.firstLoginUtcDay = GetCurrentUtcDay();
            saveService.Save();
        }
    }

    /// <summary>Records today's claim and saves; the old day comes back when the save fails. Callers test <see cref="IsAvailable"/> first.</summary>
    public void Claim()
    {
        if (!IsAvailable)
        {
            throw new InvalidOperationException("The daily chest is not available today.");
        }

        var save = RequireSave();
        var document = save.Data;
        var before = document.lastDailyChestClaimUtcDay;
        document.lastDailyChestClaimUtcDay = GetCurrentUtcDay();
        try
        {
            save.Save();
        }
        catch
        {
            document.lastDailyChestClaimUtcDay = before;
            throw;
        }
    }

    /// <summary>Whole days from 1970-01-01 to the current UTC date.</summary>
    public int GetCurrentUtcDay() => (clock.UtcNow.Date - DayZero).Days;

    private SaveLoadService RequireSave() => saveService ?? throw new InvalidOperationException("DailyChestService must be initialized before use.");
}
