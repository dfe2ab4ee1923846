/*
 * Builds the resource, tutorial and player progression services over one shared save fixture, and
 * subscribes a recorder to the events a test may want to check. The constructor does all the work:
 * it opens the fixture, initializes the services in dependency order, then attaches the handlers.
 * Tests call the services directly, read the outcome from Events and Fixture, and dispose the set
 * to release the fixture.
 */
using Korvane.Engine.Core;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta;

/// <summary>The account services over one save fixture, wired as the bootstrap wires them, with every event recorded in order.</summary>
internal sealed class ServiceSet : IDisposable
{
    public const string DefaultConfig = """{"$type":"PlayerProgressionConfig"}""";

    /// <summary>Services over <paramref name="storedText"/> with <paramref name="progressionConfig"/> and its <paramref name="arenas"/> (JSON each, in order; none gives one open arena).</summary>
    public ServiceSet(string storedText, string progressionConfig = DefaultConfig, params string[] arenas)
    {
        Fixture = new SaveFixture(storedText);
        Player = new GameObject("Player").AddComponent<PlayerProgressionService>();
        // A throwing constructor hands the caller no object to dispose, so the fixture has to be
        // released here before the exception goes on.
        try
        {
            Resources.Initialize(Fixture.Save);
            Tutorials.Initialize(Fixture.Save);
            // Config is assigned before Initialize, and Resources is already initialized when the
            // player service receives it.
            Player.Config = ProgressionConfigs.Load(progressionConfig, arenas);
            Player.Initialize(Fixture.Save, Resources);
        }
        catch
        {
            Fixture.Dispose();
            throw;
        }

        // Handlers are attached after initialization, so Events starts empty and holds only what
        // later operations raise.
        Resources.CoinsChanged += value => Events.Add($"CoinsChanged({value})");
        Player.TrophiesChanged += value => Events.Add($"TrophiesChanged({value})");
        Player.WinBattleChestProgressChanged += value => Events.Add($"WinBattleChestProgressChanged({value})");
        Player.WinsChanged += value => Events.Add($"WinsChanged({value})");
        Player.ArenaLevelChanged += value => Events.Add($"ArenaLevelChanged({value})");
        Player.TrophyRoadRewardsChanged += () => Events.Add("TrophyRoadRewardsChanged");
        Player.Changed += () => Events.Add("Changed");
        Tutorials.Completed += id => Events.Add($"Completed({id})");
    }

    public SaveFixture Fixture { get; }

    public GameResourceService Resources { get; } = new();

    public TutorialProgressService Tutorials { get; } = new();

    public PlayerProgressionService Player { get; }

    public List<string> Events { get; } = new();

    public void Dispose() => Fixture.Dispose();
}
