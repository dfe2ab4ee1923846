using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Scenes;

/// <summary>
/// Builds the auto-spawn battle's HUD on a screen canvas laid out for 1920x1080: the classic
/// HUD's timer and wagon bar at the top centre with the time to the next draft under them, the
/// skill buttons at the bottom left of centre, the six production slots in a row to their right,
/// and the draft panel in the middle over a dimmed field. Positions are in reference units, y up
/// from the anchor.
/// </summary>
public static class AutoSpawnHudBuilder
{
    public static readonly Vector2 SlotSize = new(196f, 250f);
    public const float SlotGap = 16f;

    /// <summary>The first slot's left edge, right of the skill buttons.</summary>
    public const float SlotsLeft = -320f;

    /// <summary>The draft panel's centre from the canvas's centre, and its size: between the wagon bar and the slots.</summary>
    public static readonly Vector2 ChoicePanelCenter = new(0f, 40f);
    public static readonly Vector2 ChoicePanelSize = new(1320f, 600f);
    public static readonly Vector2 OfferSize = new(380f, 400f);
    public const float OfferGap = 40f;

    /// <summary>Where the offers' centres sit below the panel's centre.</summary>
    public const float OfferDrop = 60f;

    private static readonly Color Panel = new(22, 28, 38, 235);
    private static readonly Color SlotColor = new(34, 44, 62, 240);
    private static readonly Color OfferColor = new(52, 66, 92, 255);
    private static readonly Color TextColor = new(246, 246, 240);
    private static readonly Color Dim = new(236, 236, 226);
    private static readonly Color Amber = new(255, 206, 84);
    private static readonly Color ProgressColor = new(120, 200, 110);
    private static readonly Color Shade = new(0, 0, 0, 130);

    /// <summary>The centre of production slot <paramref name="index"/> (0 to 5, left to right) from the canvas's bottom centre.</summary>
    public static Vector2 SlotCenter(int index) =>
        new(SlotsLeft + (SlotSize.X / 2f) + (index * (SlotSize.X + SlotGap)), BattleHudBuilder.HandBottom + (SlotSize.Y / 2f));

    /// <summary>The centre of offer <paramref name="index"/> (0 to 2, left to right) from the canvas's centre.</summary>
    public static Vector2 OfferCenter(int index) =>
        new((index - 1) * (OfferSize.X + OfferGap), ChoicePanelCenter.Y - OfferDrop);

    /// <summary>Builds the HUD for the human left side and assigns it to <paramref name="context"/> as its auto-spawn canvas.</summary>
    public static AutoSpawnBattleCanvasView AddTo(BattleContext context, Camera? battleCamera)
    {
        ArgumentNullException.ThrowIfNull(context);
        var sprites = context.Content.Sprites;
        var root = RectTransform.Create("AutoSpawnCanvas", null);
        root.GameObject.AddComponent<Canvas>();
        var hud = root.GameObject.AddComponent<AutoSpawnBattleCanvasView>();
        hud.BattleContext = context;
        hud.PlayerSide = BattleSide.LeftPlayer;

        BattleHudBuilder.BuildProgressBar(root, context);
        hud.MatchHud = BattleHudBuilder.BuildMatchHud(root);
        hud.SkillPanel = BattleHudBuilder.BuildSkillPanel(root, battleCamera, sprites);
        var slots = new AutoSpawnBattleCanvasView.SlotWidget?[AutoSpawnBattleCanvasView.SlotCount];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = BuildSlot(root, i);
        }

        hud.Slots = slots;
        BuildChoicePanel(root, hud);

        // Over the draft's shade, so "paused" reads clearly while the panel is up.
        var nextChoice = UiBuilder.Place("NextChoice", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(420f, 48f));
        UiBuilder.Paint(nextChoice, Panel, 24f).RaycastTarget = false;
        hud.NextChoiceText = UiBuilder.Write(UiBuilder.Fill("Text", nextChoice), "", 32f, Amber);

        context.AutoSpawnCanvas = hud;
        return hud;
    }

    private static AutoSpawnBattleCanvasView.SlotWidget BuildSlot(RectTransform root, int index)
    {
        var slot = UiBuilder.Place($"ProductionSlot_{index + 1}", root, new Vector2(0.5f, 0f), Vector2.Zero, SlotSize);
        slot.Pivot = new Vector2(0.5f, 0.5f);
        slot.AnchoredPosition = SlotCenter(index);
        UiBuilder.Paint(slot, SlotColor, 18f).RaycastTarget = false;

        var icon = UiBuilder.Paint(UiBuilder.Place("Icon", slot, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(150f, 104f)), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var track = UiBuilder.Place("ProgressTrack", slot, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(SlotSize.X - 24f, 14f));
        UiBuilder.Paint(track, Shade, 7f).RaycastTarget = false;
        var progress = UiBuilder.Paint(UiBuilder.Fill("Fill", track), ProgressColor, 7f);
        progress.Type = ImageType.Filled;
        progress.RaycastTarget = false;

        var status = UiBuilder.Write(UiBuilder.Place("Status", slot, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(SlotSize.X - 12f, 30f)), "", 24f, TextColor);
        var bonuses = UiBuilder.Write(UiBuilder.Place("Bonuses", slot, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(SlotSize.X - 12f, 74f)), "", 20f, Dim, wrap: true);
        bonuses.LineSpacing = 0.95f;
        return new AutoSpawnBattleCanvasView.SlotWidget { Icon = icon, Progress = progress, Status = status, Bonuses = bonuses };
    }

    private static void BuildChoicePanel(RectTransform root, AutoSpawnBattleCanvasView hud)
    {
        // The shade over the whole screen keeps taps on the panel while the battle is paused.
        var choice = UiBuilder.Fill("Choice", root);
        UiBuilder.Paint(choice, Shade);
        hud.ChoiceRoot = choice.GameObject;

        var panel = UiBuilder.Place("Panel", choice, new Vector2(0.5f, 0.5f), ChoicePanelCenter, ChoicePanelSize);
        UiBuilder.Paint(panel, Panel, 28f);
        hud.ChoiceTitle = UiBuilder.Write(
            UiBuilder.Place("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(ChoicePanelSize.X - 60f, 70f)),
            AutoSpawnBattleCanvasView.ChooseTitle, 54f, Amber);
        hud.ChoiceTimer = UiBuilder.Write(
            UiBuilder.Place("Timer", panel, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(ChoicePanelSize.X - 60f, 44f)), "", 32f, TextColor);

        var offers = new AutoSpawnBattleCanvasView.OfferWidget?[AutoSpawnBattleCanvasView.OfferCount];
        for (var i = 0; i < offers.Length; i++)
        {
            offers[i] = BuildOffer(choice, i);
        }

        hud.Offers = offers;
    }

    private static AutoSpawnBattleCanvasView.OfferWidget BuildOffer(RectTransform choice, int index)
    {
        var rect = UiBuilder.Place($"Offer_{index + 1}", choice, new Vector2(0.5f, 0.5f), OfferCenter(index), OfferSize);
        UiBuilder.Paint(rect, OfferColor, 22f);
        var button = rect.GameObject.AddComponent<Button>();

        var icon = UiBuilder.Paint(UiBuilder.Place("Icon", rect, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(220f, 150f)), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = UiBuilder.Write(UiBuilder.Place("Title", rect, new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(OfferSize.X - 24f, 48f)), "", 38f, Amber);
        var description = UiBuilder.Write(
            UiBuilder.Place("Description", rect, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(OfferSize.X - 24f, 150f)), "", 28f, TextColor);
        description.RaycastTarget = false;
        title.RaycastTarget = false;
        return new AutoSpawnBattleCanvasView.OfferWidget { Button = button, Icon = icon, Title = title, Description = description };
    }
}
