using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.MainMenu;

/// <summary>
/// A returning player's main menu built by the scene's own builder over the real services, with a
/// chance to change the controller's references before anything wakes.
/// </summary>
internal static class MainMenuTestScene
{
    public const string ControllerName = "MainMenuCanvas";

    private const string TweakedSceneName = "TweakedMainMenuScene";

    public static SceneFixture Start(string document = "{}", Action<MainMenuController>? tweak = null, bool withServices = true, Action<SceneFixture>? expect = null, IPreferencesStore? preferences = null)
    {
        var store = preferences ?? new InMemoryPreferencesStore();
        var json = document.Trim();
        // The menu's own tutorials are done too, so none of them covers what a test taps.
        var completed = "\"completedTutorialIds\":[\"battle.first\",\"meta.deck.new_unit\",\"meta.trophy_road.reward\",\"meta.chest.win_battle\",\"meta.card.upgrade\"]";
        store.SetString(PlayerSaveData.PlayerDataKey, json == "{}" ? "{" + completed + "}" : "{" + completed + "," + json[1..]);
        var fixture = new SceneFixture(KorvaneGame.Configure, store);
        try
        {
            expect?.Invoke(fixture);
            if (tweak is null && withServices)
            {
                fixture.LoadScene(MainMenuScene.Name);
                fixture.Step();
                return fixture;
            }

            fixture.LoadScene(TweakedSceneName, () =>
            {
                if (withServices)
                {
                    MainMenuScene.BuildBootstrap();
                }

                var controller = MainMenuBuilder.Build(GameContent.Current.Sprites);
                tweak?.Invoke(controller);
            });
            fixture.Step();
        }
        catch
        {
            fixture.Dispose();
            throw;
        }

        return fixture;
    }

    public static MainMenuController Controller(SceneFixture fixture) =>
        Assert.Single(fixture.Runtime.FindComponents<MainMenuController>(includeInactive: true));
}
