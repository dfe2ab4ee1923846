/*
 * Loads the game's first scene through a BattleHarness and checks that the title is drawn and that
 * the persistent services are up and use the configs from the content database. Both tests load
 * the scene and step one frame before they look at anything.
 */
using Korvane.Battle.Modes;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Testing;

namespace Korvane.Tests.Scenes;

public sealed class MainMenuSceneTests : IDisposable
{
    // A returning player: a new one would be sent straight into the first battle.
    private readonly BattleHarness game = new();

    private SceneFixture Fixture => game.Scene;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_scene_loads_and_draws_the_title()
    {
        Fixture.LoadScene(KorvaneGame.FirstScene);
        Fixture.Step();

        Assert.Equal("MainMenuScene", Fixture.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("KORVANE", Fixture.Host.Renderer.TextsDrawn);
    }

    [Fact]
    public void The_main_menu_brings_the_persistent_services()
    {
        Fixture.LoadScene(KorvaneGame.FirstScene);
        Fixture.Step();

        var bootstrap = Assert.IsType<Bootstrap>(G.Bootstrap);
        Assert.True(bootstrap.GameObject.IsPersistent);
        Assert.True(bootstrap.Sounds!.IsInitialized);
        // Save and Player sit on the bootstrap's own object, so its persistence covers them too.
        Assert.Same(bootstrap.GameObject, bootstrap.Save!.GameObject);
        Assert.Same(bootstrap.GameObject, bootstrap.Player!.GameObject);
        var content = GameContent.Current.Database;
        // Same asks for the very instance held by the content database; an equal copy would fail.
        Assert.Same(content.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName), bootstrap.Player.Config);
        Assert.Equal(content.Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName).ExperimentId, bootstrap.BattleModes!.ExperimentId);
    }
}
