using Korvane.Testing;

namespace Korvane.Tests.Scenes;

public sealed class MainMenuSceneTests : IDisposable
{
    private readonly SceneFixture fixture = new(KorvaneGame.Configure);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_first_scene_loads_and_draws_the_title()
    {
        fixture.LoadScene(KorvaneGame.FirstScene);
        fixture.Step();

        Assert.Equal("MainMenuScene", fixture.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("KORVANE", fixture.Host.Renderer.TextsDrawn);
    }
}
