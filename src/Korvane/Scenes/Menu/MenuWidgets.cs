using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The menus' small widgets, built the way the battle HUD is: rectangles placed in 1920x1080
/// reference units, painted in <see cref="MenuStyle"/>, every reference assigned before anything wakes.
/// </summary>
public static class MenuWidgets
{
    public static readonly Vector2 ProfileSize = new(420f, 120f);
    public static readonly Vector2 MenuButtonSize = new(260f, 110f);

    /// <summary>The player's name and trophies; the trophies' cup is drawn with <paramref name="cupSprite"/> when given.</summary>
    public static PlayerProfileView Profile(RectTransform parent, string name, Vector2 anchor, Vector2 position, Sprite? cupSprite = null)
    {
        var rect = UiBuilder.Place(name, parent, anchor, position, ProfileSize);
        UiBuilder.Paint(rect, MenuStyle.Panel, 18f);
        var view = rect.GameObject.AddComponent<PlayerProfileView>();
        var nameText = UiBuilder.Write(UiBuilder.Place("Name", rect, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(400f, 56f)), "Player", 44f, MenuStyle.TextColor);
        var trophyRow = UiBuilder.Place("Trophies", rect, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(400f, 44f));
        var cup = UiBuilder.Paint(UiBuilder.Place("Cup", trophyRow, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(36f, 36f)), cupSprite is null ? MenuStyle.Amber : Color.White, 8f);
        cup.Sprite = cupSprite;
        cup.PreserveAspect = true;
        cup.RaycastTarget = false;
        var trophies = UiBuilder.Write(UiBuilder.Fill("Count", trophyRow), "0", 36f, MenuStyle.Amber);
        view.PlayerNameText = nameText;
        view.TrophyCountText = trophies;
        return view;
    }

    /// <summary>A labelled button with a badge in its top right corner, placed bottom centre unless told.</summary>
    public static MenuButtonView MenuButton(RectTransform parent, string label) =>
        MenuButton(parent, label, new Vector2(0.5f, 0f), new Vector2(0f, 40f), MenuButtonSize);

    public static MenuButtonView MenuButton(RectTransform parent, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiBuilder.Place(label + "Button", parent, anchor, position, size);
        UiBuilder.Paint(rect, MenuStyle.ButtonColor, 16f);
        var button = rect.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", rect), label, 40f, MenuStyle.TextColor);
        var badge = UiBuilder.Place("Badge", rect, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(52f, 52f));
        UiBuilder.Paint(badge, MenuStyle.BadgeColor, 26f).RaycastTarget = false;
        var counter = UiBuilder.Write(UiBuilder.Fill("Count", badge), string.Empty, 30f, MenuStyle.TextColor);
        var view = rect.GameObject.AddComponent<MenuButtonView>();
        view.Button = button;
        view.NotificationHolder = badge.GameObject;
        view.NotificationCounter = counter;
        return view;
    }

    /// <summary>The coin counter in the top right corner.</summary>
    public static CurrencyHolderView CoinCounter(RectTransform parent) => CoinCounter(parent, null, out _);

    /// <summary>The coin counter in the top right corner, its coin drawn with <paramref name="coinSprite"/> when given; <paramref name="coinIcon"/> turns about its middle.</summary>
    public static CurrencyHolderView CoinCounter(RectTransform parent, Sprite? coinSprite, out RectTransform coinIcon)
    {
        var rect = UiBuilder.Place("Coins", parent, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 76f));
        UiBuilder.Paint(rect, MenuStyle.Panel, 38f);
        coinIcon = UiBuilder.Place("CoinIcon", rect, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(56f, 56f));
        coinIcon.Pivot = new Vector2(0.5f, 0.5f);
        var coin = UiBuilder.Paint(coinIcon, coinSprite is null ? MenuStyle.Amber : Color.White, 28f);
        coin.Sprite = coinSprite;
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        var amount = UiBuilder.Write(UiBuilder.Place("Amount", rect, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(160f, 60f)), "0", 40f, MenuStyle.TextColor, UiAlignment.Right);
        var view = rect.GameObject.AddComponent<CurrencyHolderView>();
        view.AmountText = amount;
        return view;
    }

    /// <summary>The cheat button in the top left corner unless placed elsewhere.</summary>
    public static MainMenuCheatManager Cheats(RectTransform parent) =>
        Cheats(parent, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(300f, 80f));

    public static MainMenuCheatManager Cheats(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiBuilder.Place("Cheats", parent, anchor, position, size);
        UiBuilder.Paint(rect, MenuStyle.PanelLight, 14f);
        var button = rect.GameObject.AddComponent<Button>();
        var cheats = rect.GameObject.AddComponent<MainMenuCheatManager>();
        UiBuilder.Write(UiBuilder.Fill("Label", rect), "+" + cheats.TrophiesPerCheat + " & WIN", size.Y * 0.4f, MenuStyle.TextColor);
        cheats.GiveTrophiesButton = button;
        return cheats;
    }

    /// <summary>A plain button with a centred label.</summary>
    public static Button LabelledButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, float textSize, Color color)
    {
        var rect = UiBuilder.Place(name, parent, anchor, position, size);
        UiBuilder.Paint(rect, color, 16f);
        var button = rect.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", rect), label, textSize, MenuStyle.TextColor);
        return button;
    }
}
