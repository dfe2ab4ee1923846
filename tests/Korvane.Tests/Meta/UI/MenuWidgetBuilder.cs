using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;

namespace Korvane.Tests.Meta.UI;

/// <summary>
/// Builds the menu widgets the way a menu scene will: on a 1920x1080 screen canvas, in the battle
/// HUD's colours, every reference assigned before anything wakes. An <c>omit</c> argument leaves
/// the named reference unassigned, to check what the widget says about it.
/// </summary>
internal static class MenuWidgetBuilder
{
    public static readonly Color Panel = new(22, 28, 38, 220);
    public static readonly Color PanelLight = new(52, 62, 80, 235);
    public static readonly Color TextColor = new(246, 246, 240);
    public static readonly Color Amber = new(255, 206, 84);
    public static readonly Color ButtonColor = new(70, 84, 108);
    public static readonly Color BadgeColor = new(214, 92, 44);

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
            runtime.EndBuild();
        }
    }

    public static PlayerProfileView Profile(RectTransform parent, string name, Vector2 anchor, Vector2 position, string? omit = null)
    {
        var rect = UiBuilder.Place(name, parent, anchor, position, new Vector2(420f, 120f));
        UiBuilder.Paint(rect, Panel, 18f);
        var view = rect.GameObject.AddComponent<PlayerProfileView>();
        var nameText = UiBuilder.Write(UiBuilder.Place("Name", rect, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(400f, 56f)), "Player", 44f, TextColor);
        var trophyRow = UiBuilder.Place("Trophies", rect, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(400f, 44f));
        UiBuilder.Paint(UiBuilder.Place("Cup", trophyRow, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(36f, 36f)), Amber, 8f).RaycastTarget = false;
        var trophies = UiBuilder.Write(UiBuilder.Fill("Count", trophyRow), "0", 36f, Amber);
        view.PlayerNameText = omit == "name" ? null : nameText;
        view.TrophyCountText = omit == "trophies" ? null : trophies;
        return view;
    }

    public static MenuButtonView MenuButton(RectTransform parent, string label, string? omit = null)
    {
        var rect = UiBuilder.Place(label + "Button", parent, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 110f));
        UiBuilder.Paint(rect, ButtonColor, 16f);
        var button = rect.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", rect), label, 36f, TextColor);
        var badge = UiBuilder.Place("Badge", rect, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(52f, 52f));
        UiBuilder.Paint(badge, BadgeColor, 26f).RaycastTarget = false;
        var counter = UiBuilder.Write(UiBuilder.Fill("Count", badge), "", 30f, TextColor);
        var view = rect.GameObject.AddComponent<MenuButtonView>();
        view.Button = omit == "button" ? null : button;
        view.NotificationHolder = omit == "holder" ? null : badge.GameObject;
        view.NotificationCounter = omit == "counter" ? null : counter;
        return view;
    }

    public static CurrencyHolderView CoinCounter(RectTransform parent, bool withText = true)
    {
        var rect = UiBuilder.Place("Coins", parent, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 76f));
        UiBuilder.Paint(rect, Panel, 38f);
        UiBuilder.Paint(UiBuilder.Place("CoinIcon", rect, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(56f, 56f)), Amber, 28f).RaycastTarget = false;
        var amount = UiBuilder.Write(UiBuilder.Place("Amount", rect, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(160f, 60f)), "0", 40f, TextColor, UiAlignment.Right);
        var view = rect.GameObject.AddComponent<CurrencyHolderView>();
        view.AmountText = withText ? amount : null;
        return view;
    }

    public static MainMenuCheatManager Cheats(RectTransform parent, int coins = 1000, int trophies = 200, bool withButton = true)
    {
        var rect = UiBuilder.Place("Cheats", parent, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(300f, 80f));
        UiBuilder.Paint(rect, PanelLight, 14f);
        var button = rect.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", rect), "+200 & WIN", 30f, TextColor);
        var cheats = rect.GameObject.AddComponent<MainMenuCheatManager>();
        if (coins != 1000)
        {
            cheats.CoinsPerCheat = coins;
        }

        if (trophies != 200)
        {
            cheats.TrophiesPerCheat = trophies;
        }

        cheats.GiveTrophiesButton = withButton ? button : null;
        return cheats;
    }

    /// <summary>The find-opponent screen over the whole canvas: status on top, both profiles with the versus mark between them, cancel at the bottom.</summary>
    public static FindOpponentMenu FindOpponent(RectTransform parent, string? omit = null)
    {
        var screen = UiBuilder.Fill("FindOpponentMenu", parent);
        UiBuilder.Paint(screen, new Color(12, 16, 24, 235));
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var menu = screen.GameObject.AddComponent<FindOpponentMenu>();

        var status = UiBuilder.Write(UiBuilder.Place("Status", screen, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1000f, 80f)), "", 56f, Amber);
        var spinner = UiBuilder.Place("Spinner", screen, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(120f, 120f));
        var spinnerImage = UiBuilder.Paint(spinner, Amber, 20f);
        spinnerImage.RaycastTarget = false;
        var player = Profile(screen, "PlayerProfile", new Vector2(0.5f, 0.5f), new Vector2(-420f, 0f));
        var enemy = Profile(screen, "EnemyProfile", new Vector2(0.5f, 0.5f), new Vector2(420f, 0f));
        var versus = UiBuilder.Place("Versus", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        UiBuilder.Paint(versus, BadgeColor, 75f).RaycastTarget = false;
        UiBuilder.Write(UiBuilder.Fill("Label", versus), "VS", 64f, TextColor);
        var cancel = UiBuilder.Place("Cancel", screen, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 96f));
        UiBuilder.Paint(cancel, ButtonColor, 14f);
        var cancelButton = cancel.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", cancel), "CANCEL", 34f, TextColor);

        menu.CancelButton = omit == "cancel" ? null : cancelButton;
        menu.CanvasGroup = omit == "group" ? null : group;
        menu.StatusText = omit == "status" ? null : status;
        menu.LoadingImage = omit == "spinner" ? null : spinnerImage;
        menu.PlayerProfile = omit == "player" ? null : player;
        menu.EnemyPlayerProfile = omit == "enemy" ? null : enemy;
        menu.VersusIcon = omit == "versus" ? null : versus;
        return menu;
    }
}
