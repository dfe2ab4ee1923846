/*
 * Gives the menu builders one shared palette of read-only colours, so a changed value shows
 * wherever a builder paints or writes with that field.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Scenes.Menu;

/// <summary>The menus' colours, matching the battle HUD's panels, text and buttons.</summary>
public static class MenuStyle
{
    public static readonly Color Panel = new(22, 28, 38, 220);
    public static readonly Color PanelLight = new(52, 62, 80, 235);
    /// <summary>
    /// The new-cards popup dims the screen with this as it stands, while a trophy reward's claimed
    /// cover keeps the red, green and blue but sets its own alpha of 150, so an alpha change here
    /// does not reach that cover.
    /// </summary>
    public static readonly Color Overlay = new(12, 16, 24, 235);
    public static readonly Color Backdrop = new(12, 16, 24);
    public static readonly Color SlotColor = new(34, 44, 62, 240);
    public static readonly Color PieceColor = new(90, 200, 90);
    public static readonly Color TextColor = new(246, 246, 240);
    public static readonly Color Amber = new(255, 206, 84);
    public static readonly Color ButtonColor = new(70, 84, 108);
    public static readonly Color BadgeColor = new(214, 92, 44);
    /// <summary>
    /// Equal to BadgeColor but held apart, so either can change alone.
    /// </summary>
    public static readonly Color BattleColor = new(214, 92, 44);
    public static readonly Color Sky = new(128, 190, 232);
    public static readonly Color Hills = new(118, 176, 84);
    public static readonly Color Grass = new(132, 190, 92);
    public static readonly Color Field = new(170, 140, 96);
    public static readonly Color Trench = new(72, 56, 40);
    public static readonly Color Sandbag = new(204, 182, 140);
    public static readonly Color TitleColor = new(250, 246, 232);
    public static readonly Color TitleShadow = new(34, 44, 62, 200);
}
