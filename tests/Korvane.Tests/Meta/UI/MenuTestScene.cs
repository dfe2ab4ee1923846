/*
 * Starts the main menu on an in-memory save that the caller can extend with its own JSON
 * properties. The save is stored before the fixture exists, then the scene is loaded and stepped
 * once; the caller owns and disposes the fixture it gets back.
 */
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

/// <summary>The main menu of a returning player (so no tutorial battle starts), with its persistent services up.</summary>
internal static class MenuTestScene
{
    public static SceneFixture Start(string document = "{}")
    {
        var store = new InMemoryPreferencesStore();
        var json = document.Trim();
        var completed = "\"completedTutorialIds\":[\"battle.first\"]";
        // Dropping the caller's opening brace splices its properties in: {"trophies":350} becomes
        // {"completedTutorialIds":["battle.first"],"trophies":350}. The bare {} is handled apart
        // because nothing would follow the comma.
        store.SetString(PlayerSaveData.PlayerDataKey, json == "{}" ? "{" + completed + "}" : "{" + completed + "," + json[1..]);
        var fixture = new SceneFixture(KorvaneGame.Configure, store);
        try
        {
            fixture.LoadScene(MainMenuScene.Name);
            fixture.Step();
        }
        catch
        {
            fixture.Dispose();
            throw;
        }

        return fixture;
    }
}
