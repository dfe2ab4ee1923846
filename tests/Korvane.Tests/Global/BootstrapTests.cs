/*
 * Runs the game's start-up through its main menu and checks when the tutorial battle launches by
 * itself, that one bootstrap survives scene changes, what the G locator returns, and how a missing
 * service or bad data stops the start. Start builds the fixture around an in-memory store and
 * records each load of the battle scene; the test then loads the menu and steps frames.
 * BuildMenuWith supplies the damaged menus. G, the pending requests and the current content are
 * static state, so Dispose tears down the fixture and restores the shipped content.
 */
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Analytics;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Audio;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Global;

public sealed class BootstrapTests : IDisposable
{
    /// <summary>
    /// A save in which the first battle is already completed, so the menu stays open instead of
    /// launching the tutorial.
    /// </summary>
    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"]}""";

    private readonly InMemoryPreferencesStore store = new();
    /// <summary>
    /// Holds one entry per load of GameScene, null when no battle was registered, so its count is
    /// the number of launches.
    /// </summary>
    private readonly List<BattleLaunchRequest?> battleLaunches = new();
    private SceneFixture? fixture;

    public void Dispose()
    {
        fixture?.Dispose();
        GameContent.RestoreShipped();
    }

    [Fact]
    public void A_new_classic_player_is_sent_into_the_tutorial_battle_at_once()
    {
        var scene = Start();

        scene.LoadScene(MainMenuScene.Name);
        Assert.NotNull(G.Bootstrap);
        // One frame is enough for the menu to hand over to the battle scene.
        scene.Step();

        Assert.Equal("GameScene", scene.Runtime.Scenes.ActiveSceneName);
        var request = Assert.Single(battleLaunches);
        Assert.Equal((BattleLaunchMode.Tutorial, BattleGameMode.Classic), (request!.Mode, request.GameMode));
        // The bootstrap created with the menu has outlived the scene change and is still the only
        // one.
        Assert.Same(G.Bootstrap, scene.Runtime.FindComponents<Bootstrap>().Single());
        Assert.Equal(60, scene.Runtime.Time.TargetFrameRate);
        var experiment = GameContent.Current.Database.Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName);
        Assert.Contains($"\"battleExperimentId\":\"{experiment.ExperimentId}\"", store.GetString(PlayerSaveData.PlayerDataKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lost_tutorial_battle_is_launched_again_once_the_menu_returns()
    {
        var scene = Start();
        scene.LoadScene(MainMenuScene.Name);
        scene.Step();
        var player = G.Player;

        // A load requested from the runtime is carried out by a later step, so the steps below
        // cover both the menu's return and the relaunch.
        scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        scene.Step(3);

        Assert.Equal("GameScene", scene.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2, battleLaunches.Count);
        Assert.All(battleLaunches, request => Assert.Equal(BattleLaunchMode.Tutorial, request!.Mode));
        // The same player object shows that the returning menu did not replace the running
        // services.
        Assert.Same(player, G.Player);
    }

    [Fact]
    public void A_second_bootstrap_destroys_itself_before_its_services_start()
    {
        var scene = Start(ReturningPlayer);
        scene.LoadScene(MainMenuScene.Name);
        scene.Step();
        var first = G.Bootstrap;
        var player = G.Player;
        // Baseline for the end of the test: an equal count shows that the duplicate bootstrap
        // flushed nothing to the store.
        var flushes = store.FlushCount;

        scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        scene.Step();
        // After this single frame the duplicate is marked for destruction but can still be found,
        // which lets its unstarted services be inspected before two more steps remove it.
        var copy = scene.Runtime.FindComponents<Bootstrap>().Single(b => !ReferenceEquals(b, first));
        Assert.True(copy.GameObject.IsDestroying);
        Assert.Throws<InvalidOperationException>(() => copy.GameObject.GetComponent<SaveLoadService>()!.Data);
        Assert.False(copy.GameObject.GetComponent<SoundManager>()!.IsInitialized);
        scene.Step(2);

        Assert.Same(first, scene.Runtime.FindComponents<Bootstrap>().Single());
        Assert.Single(scene.Runtime.FindComponents<SaveLoadService>());
        Assert.Single(scene.Runtime.FindComponents<SoundManager>());
        Assert.Same(player, G.Player);
        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal(MainMenuScene.Name, scene.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(battleLaunches);
    }

    [Theory]
    [InlineData("auto-spawn cohort")]
    [InlineData("experiment skips the first battle")]
    [InlineData("first battle completed")]
    public void No_battle_launches_by_itself_when_the_first_battle_is_not_due(string situation)
    {
        // Only the completed-battle case stores a save; the other two start as new players, so the
        // cohort or the experiment alone must hold the tutorial back.
        var scene = Start(situation == "first battle completed" ? ReturningPlayer : null);
        if (situation == "auto-spawn cohort")
        {
            ((RecordingAnalyticsSdk)scene.Host.Analytics).Cohort = "auto_spawn";
        }

        if (situation == "experiment skips the first battle")
        {
            // Overlays one file on the shipped content, and does so before the menu loads because
            // that load creates the bootstrap that reads the experiment.
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/battle_experiment.json", """{"$type":"BattleExperimentConfig","skipFirstBattleTutorial":true,"autoSpawnRules":"auto_spawn_rules"}""")));
        }

        scene.LoadScene(MainMenuScene.Name);
        // A due tutorial launches within one frame, so three frames leave room for an unwanted one
        // to show up.
        scene.Step(3);

        Assert.Equal(MainMenuScene.Name, scene.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(battleLaunches);
        // Also rules out a launch that was requested but whose scene has not loaded yet.
        Assert.False(BattleLaunchRequest.HasPending);
    }

    [Fact]
    public void The_locator_answers_only_while_a_live_bootstrap_is_registered()
    {
        var scene = Start(ReturningPlayer);
        // Before any menu is loaded the locator answers null instead of throwing.
        Assert.Null(G.Bootstrap);
        Assert.Null(G.Save);

        scene.LoadScene(MainMenuScene.Name);
        var bootstrap = G.Bootstrap!;
        Assert.Same(bootstrap.Save, G.Save);
        Assert.Same(bootstrap.Player, G.Player);
        Assert.Same(bootstrap.Cards, G.Cards);
        Assert.NotNull(G.Cards);
        Assert.NotNull(G.Resources);
        Assert.NotNull(G.Tutorials);
        Assert.NotNull(G.BattleModes);
        Assert.Same(bootstrap.Chests, G.Chests);
        Assert.NotNull(G.Chests);
        Assert.NotNull(G.DailyChest);
        Assert.Same(bootstrap.Tracking, G.Tracking);
        Assert.NotNull(G.Tracking);

        GameObject.Destroy(bootstrap.GameObject);
        // The destruction needs a frame to finish before the locator is checked again.
        scene.Step();

        Assert.Null(G.Bootstrap);
        Assert.Null(G.Save);
        Assert.Null(G.Cards);
        Assert.Null(G.Resources);
        Assert.Null(G.Player);
        Assert.Null(G.Cards);
        Assert.Null(G.Tutorials);
        Assert.Null(G.BattleModes);
        Assert.Null(G.Chests);
        Assert.Null(G.DailyChest);
        Assert.Null(G.Tracking);
    }

    /// <summary>
    /// Each row gives a fault name, the exact type of the inner exception and a fragment of the
    /// message; 'config', for instance, is the parameter name inside an ArgumentNullException's
    /// text. A misspelt fault leaves the menu whole, so its row fails because nothing is thrown.
    /// </summary>
    public static TheoryData<string, Type, string> StartupFaults => new()
    {
        { "sound", typeof(InvalidOperationException), "Bootstrap requires sound, save, player progression, card progression and chest services." },
        { "save", typeof(InvalidOperationException), "Bootstrap requires sound, save, player progression, card progression and chest services." },
        { "player progression", typeof(InvalidOperationException), "Bootstrap requires sound, save, player progression, card progression and chest services." },
        { "card progression", typeof(InvalidOperationException), "Bootstrap requires sound, save, player progression, card progression and chest services." },
        { "card catalog", typeof(InvalidOperationException), "CardProgressionService requires a card catalog." },
        { "chest", typeof(InvalidOperationException), "Bootstrap requires sound, save, player progression, card progression and chest services." },
        { "chest config", typeof(InvalidOperationException), "LuckyChestService requires a reward config." },
        { "experiment", typeof(ArgumentNullException), "'config'" },
        { "catalog without a sound", typeof(InvalidOperationException), "SoundCatalog 'test_sounds' is missing sound 'Coin'." },
        { "unwritable first save", typeof(IOException), UnwritableStore.Reason },
        { "catalog card without production", typeof(InvalidOperationException), "Auto spawn config 'auto_spawn_rules' has no production entry for 'card_zeppelin'." },
    };

    [Theory]
    [MemberData(nameof(StartupFaults))]
    public void A_bootstrap_that_cannot_build_its_services_stops_the_start_up(string fault, Type cause, string message)
    {
        // This fault lies in the store rather than the menu: a new player's first save is flushed
        // during start-up, and that flush throws.
        var scene = Start(preferences: fault == "unwritable first save" ? new UnwritableStore() : null);

        var failure = Assert.Throws<StartupFailedException>(() => scene.LoadScene("BrokenMenu", () => BuildMenuWith(scene, fault)));

        Assert.IsType(cause, failure.InnerException);
        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
        Assert.Null(G.Bootstrap);

        // Nothing else of the scene woke to run on without the services, and no frame runs.
        Assert.All(scene.Runtime.FindComponents<Component>(includeInactive: true).Where(c => c is not Bootstrap), c => Assert.Equal(LifeStage.Created, c.Stage));
        // The failure is lasting: a later step throws again instead of running a frame.
        Assert.Throws<StartupFailedException>(() => scene.Step());
        // The failure reaches the caller as an exception and is not also written to the log.
        Assert.DoesNotContain(scene.Log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_bootstrap_failing_in_a_scene_loaded_during_a_frame_stops_that_frame()
    {
        var scene = Start();
        // Registering the broken menu by name lets a step load it, so the failure has to surface
        // from Step and not from the load request.
        scene.Runtime.Scenes.Register("BrokenMenu", () => BuildMenuWith(scene, "save"));
        scene.Runtime.Scenes.LoadScene("BrokenMenu");

        var failure = Assert.Throws<StartupFailedException>(() => scene.Step());

        Assert.Equal("Bootstrap requires sound, save, player progression, card progression and chest services.", failure.Message);
        // A start-up that failed for want of a save service has left no player document behind.
        Assert.False(store.HasKey(PlayerSaveData.PlayerDataKey));
    }

    [Fact]
    public void Configuring_the_game_empties_every_static_slot()
    {
        // The three slots are filled by hand first, so finding them empty after Start shows that
        // configuring the game cleared them.
        G.SetBootstrap(new Bootstrap());
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic);
        BattleResultTransition.SetPending(new BattleRewardSummary(Korvane.Battle.BattleOutcome.Victory, 15, 80));

        Start();

        Assert.Null(G.Bootstrap);
        Assert.False(BattleLaunchRequest.HasPending);
        Assert.False(BattleResultTransition.TryConsume(out _));
    }

    /// <summary>The main menu with one fault; an unknown fault leaves it whole.</summary>
    private static void BuildMenuWith(SceneFixture scene, string fault)
    {
        // The content is replaced before the menu is built, so the bootstrap starts with the
        // incomplete rules.
        if (fault == "catalog card without production")
        {
            // Every other rule still holds; only the catalog's last card lost its interval.
            var rules = File.ReadAllLines(Path.Combine(ContentLocator.FindContentRoot(), "battle", "auto_spawn_rules.json"))
                .Where(line => !line.Contains("\"card_zeppelin\"", StringComparison.Ordinal));
            // Dropping the last entry's line leaves the entry before it ending in a comma right
            // before the closing bracket, so "},", newline, "  ]," becomes "}", newline, "  ],".
            // This relies on the file keeping one entry per line and a two-space indent.
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/auto_spawn_rules.json", string.Join('\n', rules).Replace("},\n  ],", "}\n  ],", StringComparison.Ordinal))));
        }

        MainMenuScene.Build();
        var bootstrap = scene.Runtime.FindComponents<Bootstrap>().Single();
        // The references are cleared after the build but before the scene wakes, so the bootstrap
        // meets the gap when it starts. Faults set up through the content or the store have no
        // case here.
        switch (fault)
        {
            case "sound":
                bootstrap.SoundManager = null;
                break;
            case "save":
                bootstrap.SaveLoadService = null;
                break;
            case "player progression":
                bootstrap.PlayerProgressionService = null;
                break;
            case "card progression":
                bootstrap.CardProgressionService = null;
                break;
            case "card catalog":
                // The service stays in place and only its catalog is missing, so the error comes
                // from the service's own check and not from the bootstrap's.
                bootstrap.CardProgressionService!.Catalog = null;
                break;
            case "chest":
                bootstrap.LuckyChestService = null;
                break;
            case "chest config":
                bootstrap.LuckyChestService!.Config = null;
                break;
            case "experiment":
                bootstrap.BattleExperiment = null;
                break;
            case "catalog without a sound":
                bootstrap.SoundManager!.Catalog = TestSoundCatalog.Create(new Dictionary<SoundId, string?> { [SoundId.Coin] = null });
                break;
        }
    }

    /// <summary>A game whose classic battle scene is a stub that takes the launch request, as the real one will.</summary>
    private SceneFixture Start(string? storedDocument = null, IPreferencesStore? preferences = null)
    {
        // The document goes into the shared store before the game exists, so start-up finds it; it
        // has no effect when the caller passes its own preferences.
        if (storedDocument is not null)
        {
            store.SetString(PlayerSaveData.PlayerDataKey, storedDocument);
        }

        fixture = new SceneFixture(KorvaneGame.Configure, preferences ?? store);
        // Subscribed before any scene is loaded, so the first battle launch is counted too.
        fixture.Runtime.Scenes.SceneLoaded += name =>
        {
            // The battle root has taken the request by now; what it resolved is what was launched.
            if (name == "GameScene")
            {
                battleLaunches.Add(G.Battle is { } battle ? new BattleLaunchRequest(battle.LaunchMode, battle.GameMode) : null);
            }
        };
        return fixture;
    }

    /// <summary>A store on a full disk: it reads and holds values, but nothing can be written.</summary>
    private sealed class UnwritableStore : IPreferencesStore
    {
        public const string Reason = "No space left on device";

        private readonly InMemoryPreferencesStore values = new();

        public bool HasKey(string key) => values.HasKey(key);

        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

        public void SetString(string key, string value) => values.SetString(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => values.SetFloat(key, value);

        public void DeleteKey(string key) => values.DeleteKey(key);

        /// <summary>
        /// Only the flush fails; SetString succeeds, so the error appears when the save is
        /// committed and not when values are set.
        /// </summary>
        public void Flush() => throw new IOException(Reason);
    }
}
