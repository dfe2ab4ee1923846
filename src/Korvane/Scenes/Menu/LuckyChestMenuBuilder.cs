using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.Chests;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The chest screen for the 1920x1080 reference canvas: the chest big in the middle with its prompt
/// under it, a row of reward tiles with their pieces below, and BACK top right like the card
/// screens. Every reference is assigned before anything wakes.
/// </summary>
public static class LuckyChestMenuBuilder
{
    /// <summary>Cards per opening; every shipped chest gives this many.</summary>
    public const int RewardSlots = 3;

    public const float TileSpacing = 300f;

    public static readonly Vector2 ChestSize = new(420f, 420f);
    public static readonly Vector2 BackButtonSize = new(240f, 90f);

    /// <summary>The chest's centre, in reference units from the canvas's centre.</summary>
    public static readonly Vector2 ChestCenter = new(0f, 170f);

    /// <summary>The first reward tile's centre, in reference units from the canvas's centre.</summary>
    public static readonly Vector2 FirstTileCenter = new(-TileSpacing, -230f);

    private const float Margin = 40f;

    /// <summary>The BACK button's centre, in reference units from the canvas's top right corner.</summary>
    public static Vector2 BackButtonCenter => new(-Margin - (BackButtonSize.X / 2f), -24f - (BackButtonSize.Y / 2f));

    public static LuckyChestMenu Build(RectTransform canvas, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sprites);
        var screen = UiBuilder.Fill("LuckyChestMenu", canvas);
        screen.Pivot = new Vector2(0.5f, 0.5f);
        UiBuilder.Paint(screen, MenuStyle.Backdrop);
        var menu = screen.GameObject.AddComponent<LuckyChestMenu>();
        menu.TitleText = UiBuilder.Write(
            UiBuilder.Place("Title", screen, new Vector2(0f, 1f), new Vector2(Margin, -24f), new Vector2(900f, 90f)),
            "Chest", 72f, MenuStyle.Amber, UiAlignment.Left);

        var centre = new Vector2(0.5f, 0.5f);
        var glow = UiBuilder.Place("Glow", screen, centre, ChestCenter, ChestSize + new Vector2(160f, 160f));
        UiBuilder.Paint(glow, MenuStyle.PanelLight, 290f).RaycastTarget = false;

        // The button is a clear pad over the picture, so that its disabled tint never greys the open chest.
        var chest = UiBuilder.Place("Chest", screen, centre, ChestCenter, ChestSize);
        chest.Pivot = new Vector2(0.5f, 0.5f);
        var chestImage = UiBuilder.Paint(chest, MenuStyle.TextColor);
        chestImage.Sprite = sprites.Get(ChestArt.SilverClosedName);
        chestImage.PreserveAspect = true;
        chestImage.RaycastTarget = false;
        menu.ChestImage = chestImage;
        var pad = UiBuilder.Place("ChestButton", screen, centre, ChestCenter, ChestSize);
        UiBuilder.Paint(pad, new Color(0, 0, 0, 0));
        menu.ChestButtonReference = pad.GameObject.AddComponent<Button>();

        menu.PromptText = UiBuilder.Write(UiBuilder.Place("Prompt", screen, centre, new Vector2(0f, -85f), new Vector2(900f, 80f)), LuckyChestMenu.ClosedPrompt, 64f, MenuStyle.Amber);

        var back = UiBuilder.Place("BackButton", screen, new Vector2(1f, 1f), new Vector2(-Margin, -24f), BackButtonSize);
        UiBuilder.Paint(back, MenuStyle.ButtonColor, 14f);
        menu.BackButtonReference = back.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", back), CardCollectionMenuBuilder.BackLabel, 40f, MenuStyle.TextColor);

        var lockIcon = sprites.Get(TrenchCanvasSprites.LockedName);
        var empty = MetaCardTileBuilder.CreateEmptySprite();
        var tiles = new MetaCardButtonView?[RewardSlots];
        var amounts = new Text?[RewardSlots];
        for (var i = 0; i < RewardSlots; i++)
        {
            var at = FirstTileCenter + new Vector2(i * TileSpacing, 0f);
            var tile = MetaCardTileBuilder.Build(lockIcon, empty);
            tile.GameObject.Name = "RewardCard_" + i;
            var rect = tile.GameObject.RequireComponent<RectTransform>();
            rect.Transform.SetParent(screen.Transform, worldPositionStays: false);
            rect.AnchorMin = centre;
            rect.AnchorMax = centre;
            rect.AnchoredPosition = at;
            tiles[i] = tile;

            var amount = UiBuilder.Place("RewardAmount_" + i, screen, centre, at - new Vector2(0f, (MetaCardTileBuilder.TileSize.Y / 2f) + 40f), new Vector2(280f, 56f));
            amounts[i] = UiBuilder.Write(amount, "+0 PARTS", 44f, MenuStyle.PieceColor);
        }

        menu.RewardCards = tiles;
        menu.RewardAmounts = amounts;
        return menu;
    }
}
