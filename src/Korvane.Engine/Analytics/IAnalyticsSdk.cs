namespace Korvane.Engine.Analytics;

/// <summary>The publisher's analytics and A/B service. Calls are fire-and-forget.</summary>
public interface IAnalyticsSdk
{
    void GameStarted(string dimension1, string dimension2);

    void GameFinished(bool levelCompleted, int score, string dimension1, string dimension2);

    void CustomEvent(string name, double score);

    /// <summary>The player's A/B cohort name, or an empty text when there is none.</summary>
    string GetCohort();
}
