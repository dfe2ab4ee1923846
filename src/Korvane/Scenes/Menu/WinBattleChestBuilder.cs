/*
 * Builds the win-battle chest panel and returns its view with the button, chest icon, caption and
 * pips assigned. The number of wins sets how many pips are made, and the chest config supplies the
 * closed picture. The caption starts blank and the pips start empty, with both pip sprites handed
 * to the view.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.Chests;
using Korvane.Meta.UI.Chests;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>The win-battle chest on the menu: a panel with the chest standing on its floor, one pip per win under it and the caption at the bottom; the whole panel is the button.</summary>
public static class WinBattleChestBuilder
{
    public static readonly Vector2 Size = new(300f, 330f);
    public static readonly Vector2 ChestSize = new(190f, 190f);
    public const float PipSize = 44f;
    public const float PipSpacing = 10f;

    public static WinBattleChestView Build(RectTransform parent, Vector2 anchor, Vector2 position, int wins, ChestRewardConfig chestConfig, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(chestConfig);
        ArgumentNullException.ThrowIfNull(sprites);
        // Rejected before anything is placed, so a bad count leaves no half-built panel; from here
        // on there is at least one pip.
        ArgumentOutOfRangeException.ThrowIfLessThan(wins, 1);
        var rect = UiBuilder.Place("WinBattleChest", parent, anchor, position, Size);
        UiBuilder.Paint(rect, MenuStyle.Panel, 24f);
        var button = rect.GameObject.AddComponent<Button>();

        // Pivot on the floor, so the chest squashes onto it and jumps from it.
        var chest = UiBuilder.Place("Chest", rect, new Vector2(0.5f, 1f), new Vector2(0f, -20f - ChestSize.Y), ChestSize);
        // With the pivot on the bottom edge, the position below names the chest's floor: 20 + 190
        // = 210 under the panel's top, or 120 above its bottom, just clear of the pips, which end
        // at 72 + 44 = 116.
        chest.Pivot = new Vector2(0.5f, 0f);
        chest.AnchoredPosition = new Vector2(0f, -20f - ChestSize.Y);
        var icon = UiBuilder.Paint(chest, MenuStyle.TextColor);
        // A config without a closed sprite falls back to the closed silver chest.
        icon.Sprite = sprites.Get(chestConfig.ClosedSprite ?? ChestArt.SilverClosedName);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var empty = sprites.Get(ChestArt.ProgressEmptyName);
        var full = sprites.Get(ChestArt.ProgressFullName);
        var pips = new Image[wins];
        var rowWidth = (wins * PipSize) + ((wins - 1) * PipSpacing);
        for (var i = 0; i < wins; i++)
        {
            // Centres the row on the panel. Three wins give a width of 3 * 44 + 2 * 10 = 152 and
            // centres at -54, 0 and 54; one win gives 0. Five pips take 260 of the panel's 300
            // units, six would take 314.
            var x = (-rowWidth / 2f) + (PipSize / 2f) + (i * (PipSize + PipSpacing));
            var pip = UiBuilder.Paint(UiBuilder.Place("Pip_" + i, rect, new Vector2(0.5f, 0f), new Vector2(x, 72f), new Vector2(PipSize, PipSize)), MenuStyle.TextColor);
            pip.Sprite = empty;
            pip.RaycastTarget = false;
            pips[i] = pip;
        }

        var caption = UiBuilder.Write(UiBuilder.Place("Caption", rect, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(280f, 48f)), string.Empty, 34f, MenuStyle.TextColor);

        var view = rect.GameObject.AddComponent<WinBattleChestView>();
        view.Button = button;
        view.WinsToClaimText = caption;
        view.ProgressBars = pips;
        view.EmptyProgressSprite = empty;
        view.FullProgressSprite = full;
        view.ChestConfig = chestConfig;
        view.ChestIcon = icon;
        return view;
    }
}
