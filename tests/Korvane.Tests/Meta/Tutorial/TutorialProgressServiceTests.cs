/*
 * Covers how finished tutorials are recorded: the first completion of an id returns true, raises
 * an event and reaches the save, and a repeat does none of these. The tests start from an empty
 * save document in a ServiceSet and read the outcome from its event list and stored text. A
 * service needs Initialize before it can be asked anything, and accepts that call only once.
 */
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

public sealed class TutorialProgressServiceTests
{
    [Fact]
    public void A_tutorial_is_completed_once_and_compared_by_exact_id()
    {
        using var services = new ServiceSet("{}");

        Assert.True(services.Tutorials.Complete(TutorialIds.FirstBattle));
        // Counted after the first completion, so the later comparison shows that the repeat causes
        // no further flush.
        var flushes = services.Fixture.Store.FlushCount;
        Assert.False(services.Tutorials.Complete(TutorialIds.FirstBattle));

        Assert.Equal(new[] { "Completed(battle.first)" }, services.Events);
        Assert.Equal(flushes, services.Fixture.Store.FlushCount);
        Assert.Contains("\"completedTutorialIds\":[\"battle.first\"]", services.Fixture.StoredText, StringComparison.Ordinal);
        Assert.True(services.Tutorials.IsCompleted("battle.first"));
        Assert.False(services.Tutorials.IsCompleted("Battle.First"));
        Assert.False(services.Tutorials.IsCompleted(TutorialIds.CardUpgrade));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_blank_id_is_refused(string tutorialId)
    {
        using var services = new ServiceSet("{}");

        var isCompleted = Assert.Throws<ArgumentException>(() => services.Tutorials.IsCompleted(tutorialId));
        var complete = Assert.Throws<ArgumentException>(() => services.Tutorials.Complete(tutorialId));

        Assert.All(new[] { isCompleted, complete }, error => Assert.Equal("tutorialId", error.ParamName));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Tutorial id is required.", complete.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_service_is_initialised_exactly_once()
    {
        using var services = new ServiceSet("{}");
        var fresh = new TutorialProgressService();

        Assert.Equal("TutorialProgressService is not initialized.", Assert.Throws<InvalidOperationException>(() => fresh.IsCompleted("battle.first")).Message);
        Assert.Equal("TutorialProgressService is not initialized.", Assert.Throws<InvalidOperationException>(() => fresh.Complete("battle.first")).Message);
        // Uses the service that is still uninitialised, so the error concerns the null argument
        // and not a repeated call.
        Assert.Equal("saveService", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(null!)).ParamName);
        Assert.Equal(
            "TutorialProgressService is already initialized.",
            Assert.Throws<InvalidOperationException>(() => services.Tutorials.Initialize(services.Fixture.Save)).Message);
    }
}
