using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Testing;

namespace Korvane.Tests.Scenes;

public sealed class MainMenuSceneTests : IDisposable
{
    private readonly SceneFixture fixture;

    public MainMenuSceneTests()
    {
        // A returning player: a new one would be sent straight into the first battle.
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, """{"completedTutorialIds":["battle.first"]}""");
        fixture = new SceneFixture(KorvaneGame.Configure, store);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_first_scene_loads_and_draws_the_title()
    {
        fixture.LoadScene(KorvaneGame.FirstScene);
        fixture.Step();

        Assert.Equal("MainMenuScene", fixture.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("KORVANE", fixture.Host.Renderer.TextsDrawn);
    }

    [Fact]
    public void The_main_menu_brings_the_persistent_services()
    {
        fixture.LoadScene(KorvaneGame.FirstScene);
        fixture.Step();

        var bootstrap = Assert.IsType<Bootstrap>(G.Bootstrap);
        Assert.True(bootstrap.GameObject.IsPersistent);
        Assert.True(bootstrap.Sounds!.IsInitialized);
        Assert.Same(bootstrap.GameObject, bootstrap.Save!.GameObject);
        Assert.Same(bootstrap.GameObject, bootstrap.Player!.GameObject);
        Assert.Equal(3, bootstrap.Player.WinsPerBattleChest);
        Assert.Equal("auto_spawn_v1", bootstrap.BattleModes!.ExperimentId);
    }
}
