namespace Korvane.Engine.Analytics;

/// <summary>An analytics service that sends nothing and keeps every call, for headless runs and tests.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    private readonly List<string> calls = new();

    public RecordingAnalyticsSdk(string cohort = "")
    {
        Cohort = cohort;
    }

    /// <summary>What <see cref="GetCohort"/> answers.</summary>
    public string Cohort { get; set; }

    public int CohortQueries { get; private set; }

    /// <summary>Each call as text, e.g. "GameStarted(1,0)", "CustomEvent(cardUnlock:unit:x,1)".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void GameStarted(string dimension1, string dimension2) => calls.Add($"GameStarted({dimension1},{dimension2})");

    public void GameFinished(bool levelCompleted, int score, string dimension1, string dimension2) =>
        calls.Add($"GameFinished({levelCompleted},{score},{dimension1},{dimension2})");

    public void CustomEvent(string name, double score) =>
        calls.Add(FormattableString.Invariant($"CustomEvent({name},{score})"));

    public string GetCohort()
    {
        CohortQueries++;
        return Cohort;
    }
}
