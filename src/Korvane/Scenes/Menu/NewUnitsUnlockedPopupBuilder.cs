/*
 * Builds the new-cards popup under a given parent and hands its parts to the menu controller,
 * since Build itself returns nothing. Layers go in from back to front: the dimmed root, the
 * centred panel, then the title, tile row and OK button inside it. The row starts empty and the
 * button gets no handler here; the controller receives references to both.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.UI;

namespace Korvane.Scenes.Menu;

/// <summary>The new-cards popup: a dimmed screen with a panel, a row for the card tiles and an OK button; assigned to the controller's popup references.</summary>
public static class NewUnitsUnlockedPopupBuilder
{
    public const float TileSpacing = 28f;

    public static readonly Vector2 PanelSize = new(1400f, 640f);
    public static readonly Vector2 CloseButtonSize = new(320f, 100f);
    /// <summary>
    /// Gap between the panel's lower edge and the button's. CloseButtonCenter works out as -320 +
    /// 36 + 50 = -234, which holds only while the panel stays centred on the canvas.
    /// </summary>
    public const float CloseButtonBottom = 36f;

    /// <summary>The OK button's centre, in reference units from the canvas's centre.</summary>
    public static Vector2 CloseButtonCenter => new(0f, (-PanelSize.Y / 2f) + CloseButtonBottom + (CloseButtonSize.Y / 2f));

    public static void Build(RectTransform parent, MainMenuController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var root = UiBuilder.Fill("NewUnitsUnlocked", parent);
        UiBuilder.Paint(root, MenuStyle.Overlay);

        var panel = UiBuilder.Place("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiBuilder.Paint(panel, MenuStyle.PanelLight, 28f);
        UiBuilder.Write(UiBuilder.Place("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1200f, 80f)), "NEW CARDS UNLOCKED", 60f, MenuStyle.Amber);

        // The height follows the popup's tile size; the 1340 width leaves 30 units on each side of
        // the 1400 panel.
        var cards = UiBuilder.Place("Cards", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1340f, NewUnitsUnlockedMenu.TileSize.Y));
        var row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = TileSpacing;
        row.ChildAlignment = UiAlignment.Center;

        var close = MenuWidgets.LabelledButton("Close", panel, new Vector2(0.5f, 0f), new Vector2(0f, CloseButtonBottom), CloseButtonSize, "OK", 44f, MenuStyle.BattleColor);

        controller.NewUnitsUnlockedRoot = root.GameObject;
        controller.NewUnitsUnlockedCloseButton = close;
        controller.NewUnitsUnlockedCardsRoot = cards;
    }
}
