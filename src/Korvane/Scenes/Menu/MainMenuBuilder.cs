using System.Numerics;
using Korvane.Battle.Deck;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// Builds the main menu on one screen canvas laid out for 1920x1080: a field backdrop, the
/// player's profile top left, coins top right, the BATTLE button bottom centre between CARDS and
/// SKILLS with the arena bar above it, the win-battle chest on the right, the cheat button small in
/// the bottom left corner, and over them the screens it opens (the trophy road under the coin
/// counter, then find-opponent, the two card screens and the chest screen), the new-cards popup,
/// the battle result panel and the coin flight layer. Positions are in reference units, y up from the anchor.
/// </summary>
public static class MainMenuBuilder
{
    public static readonly Vector2 BattleButtonSize = new(560f, 180f);
    public static readonly Vector2 SideButtonSize = new(320f, 140f);
    public const float ButtonBottom = 60f;
    public const float SideButtonOffset = 520f;

    /// <summary>The arena bar sits above the BATTLE button, between it and the title.</summary>
    public const float ArenaBarBottom = 300f;
    public const int ArenaBarPreviewSlots = 2;

    /// <summary>The arena bar's centre, in reference units from the canvas's bottom centre; a click there opens the trophy road.</summary>
    public static Vector2 ArenaBarCenter => new(0f, ArenaBarBottom + (ArenaBarBuilder.Height / 2f));

    /// <summary>The chest the menu's win-battle chest holds.</summary>
    public const string WinBattleChestAssetName = ChestRewardConfig.ShippedDefaultAssetName;

    /// <summary>The win-battle chest sits halfway up the right edge, clear of the title and the buttons.</summary>
    public static readonly Vector2 WinBattleChestPosition = new(-24f, 0f);

    /// <summary>The win-battle chest's centre, in reference units from the canvas's right middle.</summary>
    public static Vector2 WinBattleChestCenter => WinBattleChestPosition + new Vector2(-WinBattleChestBuilder.Size.X / 2f, 0f);

    /// <summary>The BATTLE button's centre, in reference units from the canvas's bottom centre.</summary>
    public static Vector2 BattleButtonCenter => new(0f, ButtonBottom + (BattleButtonSize.Y / 2f));

    /// <summary>The CARDS button's centre, in reference units from the canvas's bottom centre.</summary>
    public static Vector2 CardsButtonCenter => new(-SideButtonOffset, ButtonBottom + (SideButtonSize.Y / 2f));

    /// <summary>The SKILLS button's centre, in reference units from the canvas's bottom centre.</summary>
    public static Vector2 SkillsButtonCenter => new(SideButtonOffset, ButtonBottom + (SideButtonSize.Y / 2f));

    public static MainMenuController Build(SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = RectTransform.Create("MainMenuCanvas", null);
        canvas.GameObject.AddComponent<Canvas>();
        var controller = canvas.GameObject.AddComponent<MainMenuController>();

        BuildBackdrop(canvas);
        controller.PlayerProfile = MenuWidgets.Profile(canvas, "PlayerProfile", new Vector2(0f, 1f), new Vector2(24f, -24f), sprites.Get(TrophyRoadArt.TrophyIconName));

        var bottom = new Vector2(0.5f, 0f);
        var battle = MenuWidgets.LabelledButton("BattleButton", canvas, bottom, new Vector2(0f, ButtonBottom), BattleButtonSize, "BATTLE", 96f, MenuStyle.BattleColor);
        controller.StartBattleButton = battle;
        controller.CardsButton = MenuWidgets.MenuButton(canvas, "CARDS", bottom, new Vector2(-SideButtonOffset, ButtonBottom), SideButtonSize);
        controller.SkillsButton = MenuWidgets.MenuButton(canvas, "SKILLS", bottom, new Vector2(SideButtonOffset, ButtonBottom), SideButtonSize);
        controller.ArenaBar = ArenaBarBuilder.Build(canvas, "ArenaBar", bottom, new Vector2(0f, ArenaBarBottom), ArenaBarPreviewSlots, sprites);
        MenuWidgets.Cheats(canvas, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(220f, 60f));
        var content = GameContent.Current.Database;
        var winsPerChest = content.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName).WinsPerBattleChest;
        controller.WinBattleChest = WinBattleChestBuilder.Build(canvas, new Vector2(1f, 0.5f), WinBattleChestPosition, winsPerChest, content.Get<ChestRewardConfig>(WinBattleChestAssetName), sprites);

        var trophyRoad = TrophyRoadMenuBuilder.Build(canvas, sprites);
        controller.TrophyRoadMenu = trophyRoad;

        // Over the trophy road, whose coins fly to it, and under the other screens.
        MenuWidgets.CoinCounter(canvas, sprites.Get(CoinArt.CoinIconName), out var coinIcon);
        controller.FindOpponentMenu = FindOpponentMenuBuilder.Build(canvas, sprites);
        controller.UnitCardsMenu = CardCollectionMenuBuilder.Build(canvas, MetaCardKind.Unit, sprites);
        controller.SkillsMenu = CardCollectionMenuBuilder.Build(canvas, MetaCardKind.Skill, sprites);
        controller.ChestMenu = LuckyChestMenuBuilder.Build(canvas, sprites);
        NewUnitsUnlockedPopupBuilder.Build(canvas, controller);
        controller.NewUnitCardTemplate = MetaCardTileBuilder.CreateTemplate(sprites);
        controller.BattleResultPanel = BattleResultPanelBuilder.Build(canvas, sprites);

        // Last, so the coins fly over every screen.
        trophyRoad.RewardFlyerReference = RewardFlyerBuilder.Build(canvas, coinIcon, sprites);
        controller.TutorialCoordinator = MainMenuTutorialsBuilder.Build(content.Get<UnitDeploymentCardConfig>(MainMenuTutorialsBuilder.CardToAddName));
        return controller;
    }

    /// <summary>The battlefield seen from afar, in the battle's colours: sky, hills, grass, the dirt road with its trenches, and the game's name.</summary>
    private static void BuildBackdrop(RectTransform canvas)
    {
        var backdrop = UiBuilder.Fill("Backdrop", canvas);
        UiBuilder.Paint(backdrop, MenuStyle.Sky).RaycastTarget = false;
        var bottom = new Vector2(0.5f, 0f);
        for (var i = -3; i <= 3; i++)
        {
            var hill = UiBuilder.Place("Hill", backdrop, bottom, new Vector2(i * 560f, 380f), new Vector2(760f, 300f));
            UiBuilder.Paint(hill, MenuStyle.Hills, 150f).RaycastTarget = false;
        }

        UiBuilder.Paint(UiBuilder.Place("Grass", backdrop, bottom, Vector2.Zero, new Vector2(4000f, 520f)), MenuStyle.Grass).RaycastTarget = false;
        var road = UiBuilder.Place("Road", backdrop, bottom, new Vector2(0f, 250f), new Vector2(4000f, 200f));
        UiBuilder.Paint(road, MenuStyle.Field).RaycastTarget = false;
        for (var i = -2; i <= 2; i++)
        {
            var bags = UiBuilder.Place("Sandbags", road, new Vector2(0.5f, 0.5f), new Vector2(i * 400f, 0f), new Vector2(220f, 80f));
            UiBuilder.Paint(bags, MenuStyle.Sandbag, 20f).RaycastTarget = false;
            UiBuilder.Paint(UiBuilder.Fill("Trench", bags, 14f), MenuStyle.Trench, 12f).RaycastTarget = false;
        }

        var title = UiBuilder.Place("Title", backdrop, new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(1200f, 200f));
        UiBuilder.Write(UiBuilder.Place("Shadow", title, new Vector2(0.5f, 0.5f), new Vector2(6f, -6f), new Vector2(1200f, 200f)), "KORVANE", 180f, MenuStyle.TitleShadow);
        UiBuilder.Write(UiBuilder.Fill("Text", title), "KORVANE", 180f, MenuStyle.TitleColor);
        var subtitle = UiBuilder.Place("Subtitle", backdrop, new Vector2(0.5f, 1f), new Vector2(0f, -390f), new Vector2(900f, 70f));
        UiBuilder.Paint(subtitle, MenuStyle.Panel, 35f).RaycastTarget = false;
        UiBuilder.Write(UiBuilder.Fill("Text", subtitle), "Trenches • Squads • One front", 44f, MenuStyle.TitleColor);
    }
}
