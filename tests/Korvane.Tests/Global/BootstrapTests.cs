using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Global;

public sealed class BootstrapTests : IDisposable
{
    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"]}""";

    private readonly InMemoryPreferencesStore store = new();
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
        scene.Step();

        Assert.Equal("GameScene", scene.Runtime.Scenes.ActiveSceneName);
        var request = Assert.Single(battleLaunches);
        Assert.Equal((BattleLaunchMode.Tutorial, BattleGameMode.Classic), (request!.Mode, request.GameMode));
        Assert.Same(G.Bootstrap, scene.Runtime.FindComponents<Bootstrap>().Single());
        Assert.Equal(60, scene.Runtime.Time.TargetFrameRate);
        Assert.Contains("\"battleExperimentId\":\"auto_spawn_v1\"", store.GetString(PlayerSaveData.PlayerDataKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lost_tutorial_battle_is_launched_again_once_the_menu_returns()
    {
        var scene = Start();
        scene.LoadScene(MainMenuScene.Name);
        scene.Step();
        var player = G.Player;

        scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        scene.Step(3);

        Assert.Equal("GameScene", scene.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2, battleLaunches.Count);
        Assert.All(battleLaunches, request => Assert.Equal(BattleLaunchMode.Tutorial, request!.Mode));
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
        var flushes = store.FlushCount;

        scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        scene.Step();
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
        var scene = Start(situation == "first battle completed" ? ReturningPlayer : null);
        if (situation == "auto-spawn cohort")
        {
            ((RecordingAnalyticsSdk)scene.Host.Analytics).Cohort = "auto_spawn";
        }

        if (situation == "experiment skips the first battle")
        {
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/battle_experiment.json", """{"$type":"BattleExperimentConfig","skipFirstBattleTutorial":true}""")));
        }

        scene.LoadScene(MainMenuScene.Name);
        scene.Step(3);

        Assert.Equal(MainMenuScene.Name, scene.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(battleLaunches);
        Assert.False(BattleLaunchRequest.HasPending);
    }

    [Fact]
    public void The_locator_answers_only_while_a_live_bootstrap_is_registered()
    {
        var scene = Start(ReturningPlayer);
        Assert.Null(G.Bootstrap);
        Assert.Null(G.Save);

        scene.LoadScene(MainMenuScene.Name);
        var bootstrap = G.Bootstrap!;
        Assert.Same(bootstrap.Save, G.Save);
        Assert.Same(bootstrap.Player, G.Player);
        Assert.NotNull(G.Resources);
        Assert.NotNull(G.Tutorials);
        Assert.NotNull(G.BattleModes);

        GameObject.Destroy(bootstrap.GameObject);
        scene.Step();

        Assert.Null(G.Bootstrap);
        Assert.Null(G.Save);
        Assert.Null(G.Resources);
        Assert.Null(G.Player);
        Assert.Null(G.Tutorials);
        Assert.Null(G.BattleModes);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("save")]
    [InlineData("player progression")]
    public void A_bootstrap_without_its_services_stops_the_start_up(string missing)
    {
        var scene = Start();
        scene.ExpectLoggedException<InvalidOperationException>("Bootstrap requires sound, save, player progression, card progression and chest services.");

        scene.LoadScene("BrokenMenu", () => BuildMenuWithout(scene, missing));

        Assert.Null(G.Bootstrap);
        Assert.False(store.HasKey(PlayerSaveData.PlayerDataKey));
    }

    [Fact]
    public void A_bootstrap_without_its_experiment_fails_on_the_config()
    {
        var scene = Start();
        scene.Host.ExpectLoggedException(entry => entry.Exception is ArgumentNullException { ParamName: "config" });

        scene.LoadScene("BrokenMenu", () => BuildMenuWithout(scene, "experiment"));

        Assert.Null(G.Bootstrap);
    }

    [Fact]
    public void Configuring_the_game_empties_every_static_slot()
    {
        G.SetBootstrap(new Bootstrap());
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic);
        BattleResultTransition.SetPending(new BattleRewardSummary(Korvane.Battle.BattleOutcome.Victory, 15, 80));

        Start();

        Assert.Null(G.Bootstrap);
        Assert.False(BattleLaunchRequest.HasPending);
        Assert.False(BattleResultTransition.TryConsume(out _));
    }

    private static void BuildMenuWithout(SceneFixture scene, string missing)
    {
        MainMenuScene.Build();
        var bootstrap = scene.Runtime.FindComponents<Bootstrap>().Single();
        switch (missing)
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
            default:
                bootstrap.BattleExperiment = null;
                break;
        }
    }

    /// <summary>A game whose classic battle scene is a stub that takes the launch request, as the real one will.</summary>
    private SceneFixture Start(string? storedDocument = null)
    {
        if (storedDocument is not null)
        {
            store.SetString(PlayerSaveData.PlayerDataKey, storedDocument);
        }

        fixture = new SceneFixture(KorvaneGame.Configure, store);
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
}
