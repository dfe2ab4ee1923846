using System.Globalization;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;

namespace Korvane.Desktop;

/// <summary>The desktop build has no publisher service: every call goes to the log, and the cohort comes from the environment.</summary>
public sealed class LoggingAnalyticsSdk : IAnalyticsSdk
{
    public const string CohortVariable = "KORVANE_AB_COHORT";

    private readonly string cohort;

    public LoggingAnalyticsSdk(string cohort)
    {
        ArgumentNullException.ThrowIfNull(cohort);
        this.cohort = cohort;
    }

    /// <summary>Takes the cohort from <see cref="CohortVariable"/>, empty when it is not set.</summary>
    public static LoggingAnalyticsSdk FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(CohortVariable) ?? "");

    public void GameStarted(string dimension1, string dimension2) =>
        Log.Info($"Analytics: GameStarted({dimension1}, {dimension2})");

    public void GameFinished(bool levelCompleted, int score, string dimension1, string dimension2) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: GameFinished({levelCompleted}, {score}, {dimension1}, {dimension2})"));

    public void CustomEvent(string name, double score) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: CustomEvent({name}, {score})"));

    public string GetCohort()
    {
        Log.Info($"Analytics: GetCohort() = '{cohort}'");
        return cohort;
    }
}
