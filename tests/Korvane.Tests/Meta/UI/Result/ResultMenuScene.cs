/*
 * Sets up and drives a menu that opens with a battle result, for the tests of the panel and the
 * coin flyer. AfterBattle starts the menu once, stores the result and loads the menu again. The
 * remaining helpers work on the fixture it returns: they find the controller, tap the close button
 * at its centre and count sounds.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Meta.UI.MainMenu;

namespace Korvane.Tests.Meta.UI.Result;

/// <summary>The main menu entered after a battle: a returning player's menu loaded again with a result pending.</summary>
internal static class ResultMenuScene
{
    public static SceneFixture AfterBattle(BattleRewardSummary result, string document = "{}")
    {
        var fixture = MainMenuTestScene.Start(document);
        try
        {
            // Set once the first menu is up and before the second load, so that it is the reloaded
            // menu that finds the result.
            BattleResultTransition.SetPending(result);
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

    public static MainMenuController Controller(SceneFixture fixture) => MainMenuTestScene.Controller(fixture);

    /// <summary>Taps CONTINUE through the pointer, as a player would.</summary>
    public static void Continue(SceneFixture fixture)
    {
        var button = Controller(fixture).BattleResultPanel!.CloseButton!;
        fixture.Click(Centre(button.GameObject.GetComponent<RectTransform>()!));
    }

    public static Vector2 Centre(RectTransform rect)
    {
        var bounds = rect.ScreenBounds(null);
        return new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
    }

    /// <summary>
    /// Matches clip names that begin with the sound's own name and a dot, so Coin does not match a
    /// longer name such as "CoinBag.1". It counts the one-shots recorded so far, so callers compare
    /// a count before with one after.
    /// </summary>
    public static int Played(SceneFixture fixture, SoundId sound) =>
        fixture.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(sound + ".", StringComparison.Ordinal));
}
