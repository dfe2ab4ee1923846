/*
 * Builds the find-opponent screen under the given parent and returns its FindOpponentMenu. The
 * menu and a CanvasGroup sit on the screen's root, the visible parts are created as its children,
 * and the references are handed to the menu at the end. Creation order matters where parts
 * overlap, since later ones are drawn over earlier ones.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>The find-opponent screen over the whole canvas: status on top, both profiles with the versus mark between them, cancel at the bottom.</summary>
public static class FindOpponentMenuBuilder
{
    public static FindOpponentMenu Build(RectTransform parent, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var screen = UiBuilder.Fill("FindOpponentMenu", parent);
        UiBuilder.Paint(screen, MenuStyle.Overlay);
        // Placed on the root, so that it governs the whole screen and not a single part.
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var menu = screen.GameObject.AddComponent<FindOpponentMenu>();

        var status = UiBuilder.Write(UiBuilder.Place("Status", screen, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1000f, 80f)), string.Empty, 56f, MenuStyle.Amber);
        // Shares its centre with the versus mark, which is larger and created later, so the mark
        // covers the spinner while both are shown.
        var spinner = UiBuilder.Place("Spinner", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        var spinnerImage = UiBuilder.Paint(spinner, MenuStyle.Amber);
        spinnerImage.Sprite = sprites.Get(CardArt.SpinnerName);
        spinnerImage.RaycastTarget = false;
        // The profiles mirror each other at 420 units either side of the centre.
        var player = MenuWidgets.Profile(screen, "PlayerProfile", new Vector2(0.5f, 0.5f), new Vector2(-420f, 0f), sprites.Get(TrophyRoadArt.TrophyIconName));
        var enemy = MenuWidgets.Profile(screen, "EnemyProfile", new Vector2(0.5f, 0.5f), new Vector2(420f, 0f), sprites.Get(TrophyRoadArt.TrophyIconName));
        var versus = UiBuilder.Place("Versus", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        // The radius of 75 is half the side of 150, which makes the mark round.
        UiBuilder.Paint(versus, MenuStyle.BadgeColor, 75f).RaycastTarget = false;
        UiBuilder.Write(UiBuilder.Fill("Label", versus), "VS", 64f, MenuStyle.TextColor);
        var cancel = MenuWidgets.LabelledButton("Cancel", screen, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 96f), "CANCEL", 34f, MenuStyle.ButtonColor);

        menu.CancelButton = cancel;
        menu.CanvasGroup = group;
        menu.StatusText = status;
        menu.LoadingImage = spinnerImage;
        menu.PlayerProfile = player;
        menu.EnemyPlayerProfile = enemy;
        menu.VersusIcon = versus;
        return menu;
    }
}
