/*
 * Gives tests one menu widget at a time, whole or with a chosen part missing. Build opens a build
 * on the runtime, creates the canvas and hands it to a callback, and the widget methods are called
 * inside that callback. Their changes have to land before the build ends, because that is when the
 * widget wakes and checks its references.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Scenes.Menu;

namespace Korvane.Tests.Meta.UI;

/// <summary>
/// Builds single menu widgets with the scene's own builders on a 1920x1080 screen canvas, every
/// reference assigned before anything wakes. An <c>omit</c> argument clears the named reference
/// before the widget wakes, to check what it says about it.
/// </summary>
internal static class MenuWidgetBuilder
{
    /// <summary>Runs <paramref name="build"/> as one build, so the widgets wake with their references set.</summary>
    public static T Build<T>(EngineRuntime runtime, Func<RectTransform, T> build)
    {
        runtime.BeginBuild();
        try
        {
            var canvas = RectTransform.Create("MenuCanvas", null);
            canvas.GameObject.AddComponent<Canvas>();
            return build(canvas);
        }
        finally
        {
            // Runs even when the callback throws, so the runtime is not left with an open build.
            // On success it also runs before the caller receives the widget, which has therefore
            // had its chance to wake by then.
            runtime.EndBuild();
        }
    }

    public static PlayerProfileView Profile(RectTransform parent, string name, Vector2 anchor, Vector2 position, string? omit = null)
    {
        var view = MenuWidgets.Profile(parent, name, anchor, position);
        // Each line either clears the reference or writes back the one the builder set. A null or
        // unmatched omit therefore leaves the widget whole, and a misspelt name goes unnoticed
        // here.
        view.PlayerNameText = omit == "name" ? null : view.PlayerNameText;
        view.TrophyCountText = omit == "trophies" ? null : view.TrophyCountText;
        return view;
    }

    public static MenuButtonView MenuButton(RectTransform parent, string label, string? omit = null)
    {
        var view = MenuWidgets.MenuButton(parent, label);
        view.Button = omit == "button" ? null : view.Button;
        // The omit names are compared one by one, so a call clears at most one reference and a
        // test can tie the failure to it.
        view.NotificationHolder = omit == "holder" ? null : view.NotificationHolder;
        view.NotificationCounter = omit == "counter" ? null : view.NotificationCounter;
        return view;
    }

    public static CurrencyHolderView CoinCounter(RectTransform parent, bool withText = true)
    {
        var view = MenuWidgets.CoinCounter(parent);
        view.AmountText = withText ? view.AmountText : null;
        return view;
    }

    public static MainMenuCheatManager Cheats(RectTransform parent, int coins = 1000, int trophies = 200, bool withButton = true)
    {
        var cheats = MenuWidgets.Cheats(parent);
        // These amounts replace whatever the builder set, so a test can work out its expected
        // totals from the arguments alone.
        cheats.CoinsPerCheat = coins;
        cheats.TrophiesPerCheat = trophies;
        cheats.GiveTrophiesButton = withButton ? cheats.GiveTrophiesButton : null;
        return cheats;
    }

    public static FindOpponentMenu FindOpponent(RectTransform parent, string? omit = null)
    {
        // The sprites are read from the current content at the time of the call, so a test that
        // replaces content has to do so first.
        var menu = FindOpponentMenuBuilder.Build(parent, GameContent.Current.Sprites);
        menu.CancelButton = omit == "cancel" ? null : menu.CancelButton;
        menu.CanvasGroup = omit == "group" ? null : menu.CanvasGroup;
        menu.StatusText = omit == "status" ? null : menu.StatusText;
        menu.LoadingImage = omit == "spinner" ? null : menu.LoadingImage;
        menu.PlayerProfile = omit == "player" ? null : menu.PlayerProfile;
        menu.EnemyPlayerProfile = omit == "enemy" ? null : menu.EnemyPlayerProfile;
        menu.VersusIcon = omit == "versus" ? null : menu.VersusIcon;
        return menu;
    }
}
