/*
 * Tests how BattleModeService picks a player's battle mode and launches a battle with it. The
 * constructor does the assignment: it reuses the saved mode if the experiment id matches and the
 * mode is known, and otherwise decides by cohort, local split or fixed default and saves the
 * result. Launch then leaves a BattleLaunchRequest and asks for the scene that belongs to the
 * mode. Tests therefore have to prepare the cohort and the save before they create the service,
 * and they observe it through the save data, the recording SDK and the pending scene.
 */
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Analytics;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.Modes;

public sealed class BattleModeServiceTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces it with a fixture that starts from stored JSON.
    /// </summary>
    private SaveFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Resolved on each access, so it follows the fixture when a test replaces it.
    /// </summary>
    private RecordingAnalyticsSdk Sdk => (RecordingAnalyticsSdk)fixture.Scene.Host.Analytics;

    /// <summary>
    /// Cohort names are matched with case, so "Auto_Spawn" is no match. A cohort that is not listed
    /// gets defaultMode, which is why "control" ends in AutoSpawn in the fourth row.
    /// </summary>
    [Theory]
    [InlineData("auto_spawn", "", BattleGameMode.AutoSpawn)]
    [InlineData("Auto_Spawn", "", BattleGameMode.Classic)]
    [InlineData("", "", BattleGameMode.Classic)]
    [InlineData("control", ""","defaultMode":"AutoSpawn" """, BattleGameMode.AutoSpawn)]
    [InlineData("b", ""","autoSpawnCohorts":["a","b"]""", BattleGameMode.AutoSpawn)]
    public void A_new_player_gets_the_mode_of_their_cohort(string cohort, string members, BattleGameMode expected)
    {
        Sdk.Cohort = cohort;

        var service = new BattleModeService(Experiment(members), fixture.Save);

        Assert.Equal(expected, service.Mode);
        Assert.Equal(1, Sdk.CohortQueries);
        Assert.Equal(("auto_spawn_v1", (int)expected), (fixture.Data.battleExperimentId, fixture.Data.battleExperimentMode));
        // Looks at the stored text as well as the data in memory, so the constructor must have
        // written the assignment out without a further call.
        Assert.Contains($"\"battleExperimentMode\":{(int)expected}", fixture.StoredText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_assignment_is_kept_while_the_experiment_id_stays()
    {
        Sdk.Cohort = "auto_spawn";
        _ = new BattleModeService(Experiment(), fixture.Save);
        // An empty cohort would now lead to Classic, so AutoSpawn below can only come from the
        // saved assignment.
        Sdk.Cohort = "";
        var flushes = fixture.Store.FlushCount;

        var later = new BattleModeService(Experiment(), fixture.Save);

        Assert.Equal(BattleGameMode.AutoSpawn, later.Mode);
        Assert.Equal(1, Sdk.CohortQueries);
        // Reusing an assignment writes nothing, so the flush count stays where the first service
        // left it.
        Assert.Equal(flushes, fixture.Store.FlushCount);
    }

    [Fact]
    public void A_new_experiment_id_assigns_afresh()
    {
        Sdk.Cohort = "auto_spawn";
        _ = new BattleModeService(Experiment(), fixture.Save);
        Sdk.Cohort = "";

        // The saved id is auto_spawn_v1, which no longer matches, so the cohort is asked again. It
        // is empty now, and Classic (0) replaces the saved AutoSpawn (1).
        var next = new BattleModeService(Experiment(""","experimentId":"auto_spawn_v2" """), fixture.Save);

        Assert.Equal(BattleGameMode.Classic, next.Mode);
        Assert.Equal(("auto_spawn_v2", 0), (fixture.Data.battleExperimentId, fixture.Data.battleExperimentMode));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_mode_this_build_does_not_know_counts_as_unassigned(int storedMode)
    {
        // Dispose of the class reaches only the current fixture, so the first one has to be
        // released before it is replaced.
        fixture.Dispose();
        // With two dollar signs, single braces are plain JSON and double ones insert a value, so
        // storedMode 2 gives "battleExperimentMode":2. The id matches the experiment, which leaves
        // the unknown mode as the only reason to assign again.
        fixture = new SaveFixture($$"""{"battleExperimentId":"auto_spawn_v1","battleExperimentMode":{{storedMode}}}""");
        Sdk.Cohort = "auto_spawn";

        var service = new BattleModeService(Experiment(), fixture.Save);

        Assert.Equal(BattleGameMode.AutoSpawn, service.Mode);
        Assert.Contains("\"battleExperimentMode\":1", fixture.StoredText, StringComparison.Ordinal);
    }

    /// <summary>
    /// A share of 0 must give Classic even though defaultMode is AutoSpawn, which shows that a
    /// local split does not fall back on the default.
    /// </summary>
    [Theory]
    [InlineData("0", BattleGameMode.Classic)]
    [InlineData("1", BattleGameMode.AutoSpawn)]
    public void A_local_split_at_the_extremes_always_gives_the_same_mode(string share, BattleGameMode expected)
    {
        // A single run could match by luck if the split is random, so the assignment is repeated
        // 20 times.
        for (var i = 0; i < 20; i++)
        {
            // Clearing the saved id forces a new split in each pass; otherwise passes after the
            // first would just read back the saved mode.
            fixture.Data.battleExperimentId = null;
            var service = new BattleModeService(Experiment($$""","assignmentSource":"LocalSplit","autoSpawnShare":{{share}},"defaultMode":"AutoSpawn" """), fixture.Save);
            Assert.Equal(expected, service.Mode);
        }

        Assert.Equal(0, Sdk.CohortQueries);
    }

    [Fact]
    public void A_fixed_assignment_takes_the_default_mode_without_asking_the_sdk()
    {
        var service = new BattleModeService(Experiment(""","assignmentSource":"Fixed","defaultMode":"AutoSpawn" """), fixture.Save);

        Assert.Equal(BattleGameMode.AutoSpawn, service.Mode);
        Assert.Equal(0, Sdk.CohortQueries);
        // Agrees with Launch, which refuses the tutorial in auto spawn mode.
        Assert.False(service.FirstBattleTutorialRequired);
    }

    /// <summary>
    /// No cohort is set, so defaultMode decides the mode. In the third row skipFirstBattleTutorial
    /// turns a requested tutorial into a normal launch.
    /// </summary>
    [Theory]
    [InlineData("", BattleLaunchMode.Normal, BattleLaunchMode.Normal, BattleGameMode.Classic, "GameScene")]
    [InlineData("", BattleLaunchMode.Tutorial, BattleLaunchMode.Tutorial, BattleGameMode.Classic, "GameScene")]
    [InlineData(""","skipFirstBattleTutorial":true""", BattleLaunchMode.Tutorial, BattleLaunchMode.Normal, BattleGameMode.Classic, "GameScene")]
    [InlineData(""","defaultMode":"AutoSpawn" """, BattleLaunchMode.Normal, BattleLaunchMode.Normal, BattleGameMode.AutoSpawn, "AutoSpawnGameScene")]
    public void Launch_leaves_a_request_and_asks_for_the_battle_scene_of_the_mode(
        string members, BattleLaunchMode launch, BattleLaunchMode requested, BattleGameMode gameMode, string scene)
    {
        RegisterStubBattleScenes();
        var service = new BattleModeService(Experiment(members), fixture.Save);

        service.Launch(launch);

        // The scene is only pending at this point, so the request can be read here before a battle
        // scene takes it.
        Assert.Equal(scene, fixture.Scene.Runtime.Scenes.PendingSceneName);
        // Consuming also empties the static slot, so no request is left to make a later SetPending
        // throw.
        var request = BattleLaunchRequest.ConsumeRequired();
        Assert.Equal((requested, gameMode), (request.Mode, request.GameMode));
        Assert.True(service.IsBattleScene(scene));
    }

    [Fact]
    public void The_tutorial_cannot_be_launched_in_auto_spawn_mode()
    {
        RegisterStubBattleScenes();
        var service = new BattleModeService(Experiment(""","defaultMode":"AutoSpawn" """), fixture.Save);

        var error = Assert.Throws<InvalidOperationException>(() => service.Launch(BattleLaunchMode.Tutorial));

        Assert.Equal("The classic tutorial cannot run in auto spawn mode.", error.Message);
        // The refusal must come before any side effect: neither a request nor a scene change may
        // be left behind.
        Assert.False(BattleLaunchRequest.HasPending);
        Assert.Null(fixture.Scene.Runtime.Scenes.PendingSceneName);
    }

    [Fact]
    public void The_service_needs_an_experiment()
    {
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => new BattleModeService(null!, fixture.Save)).ParamName);
    }

    [Fact]
    public void Only_the_two_battle_scenes_are_battle_scenes()
    {
        // Names other than the defaults show that the answer comes from the config. "front" fails
        // because scene names are compared with case.
        var service = new BattleModeService(Experiment(""","classicScene":"Front","autoSpawnScene":"Draft" """), fixture.Save);

        Assert.True(service.IsBattleScene("Front"));
        Assert.True(service.IsBattleScene("Draft"));
        Assert.False(service.IsBattleScene("front"));
        Assert.False(service.IsBattleScene("MainMenuScene"));
    }

    /// <summary>
    /// The members are pasted as raw text before the closing brace, so each variant must begin with
    /// a comma. An empty string gives the experiment with its defaults.
    /// </summary>
    private static BattleExperimentConfig Experiment(string members = "") =>
        TestAssets.ShippedContentWith(("battle/battle_experiment.json", """{"$type":"BattleExperimentConfig","autoSpawnRules":"auto_spawn_rules" """ + members + "}"))
            .Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName);

    private void RegisterStubBattleScenes()
    {
        // The game registers its own battle scenes as they exist; stand in only for the missing ones.
        foreach (var name in new[] { "GameScene", "AutoSpawnGameScene" })
        {
            if (!fixture.Scene.Runtime.Scenes.IsRegistered(name))
            {
                // The empty action is enough, since the launch tests look at the pending scene
                // name and never step into the scene.
                fixture.Scene.Runtime.Scenes.Register(name, () => { });
            }
        }
    }
}
