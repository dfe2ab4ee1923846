/*
 * Assembles the classic battle's canvas in code and lends its wagon bar, match HUD and skill panel
 * to AutoSpawnHudBuilder. AddTo creates the root and calls the Build methods in turn; each places
 * rectangles, paints them and hands the resulting widgets to a view component, which works with
 * them from then on. The layout constants build on each other, so a change to the hand's size also
 * moves the energy bar and the skill buttons. Siblings created later are drawn over earlier ones,
 * which makes the order of creation part of the layout.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes;

/// <summary>
/// Builds the classic battle's HUD on a screen canvas laid out for 1920x1080: timer, wagon bar
/// and the final-phase banner at the top centre, the debug menu top left, the settings top right,
/// the hand with the energy bar above it at the bottom centre and the frontline Attack button at
/// the bottom right. Positions are in reference units, y up from the anchor.
/// </summary>
public static class BattleHudBuilder
{
    /// <summary>
    /// Three slots and two gaps make the hand 648 wide, from -324 to 324 around the canvas's
    /// centre. FirstSkillButtonX follows from this width and is used in the auto-spawn HUD too,
    /// whose own slots start at a fixed -320; widening the hand therefore moves the skill buttons
    /// there but not those slots.
    /// </summary>
    public const float SlotWidth = 200f;
    public const float SlotHeight = 250f;
    public const float SlotGap = 24f;
    /// <summary>
    /// The common baseline of the hand, the skill strip and the auto-spawn production slots. With
    /// the slot height and a gap of 20 it puts the energy bar's bottom at 24 + 250 + 20 = 294.
    /// </summary>
    public const float HandBottom = 24f;
    /// <summary>
    /// Around its centre at 30 the bar runs from -250 to 310, which keeps it within the hand's
    /// edges at -324 and 324 and leaves 74 units on the left for the badge.
    /// </summary>
    public const float EnergyBarWidth = 560f;

    /// <summary>The energy bar sits a little right of the hand's centre, leaving room for its number on the left.</summary>
    public const float EnergyBarCenterX = 30f;
    public const float EnergyBarHeight = 40f;

    /// <summary>Bottom of the energy bar above the hand.</summary>
    public const float EnergyBarBottom = HandBottom + SlotHeight + 20f;

    /// <summary>
    /// Half of this goes into FirstSkillButtonX: 300 + 24 + 24 + 85 gives a centre at -433, so the
    /// button's right edge lies at -348, one slot gap from the hand. A larger button moves its
    /// centre left and keeps that gap.
    /// </summary>
    public const float SkillButtonSize = 170f;

    /// <summary>The first skill button's centre, just left of the hand; the others follow leftwards.</summary>
    public const float FirstSkillButtonX = -((1.5f * SlotWidth) + SlotGap + SlotGap + (SkillButtonSize / 2f));

    public static readonly Vector2 AttackButtonSize = new(280f, 120f);

    private static readonly Color Panel = new(22, 28, 38, 220);
    private static readonly Color PanelLight = new(52, 62, 80, 235);
    private static readonly Color SlotColor = new(34, 44, 62, 240);
    private static readonly Color TextColor = new(246, 246, 240);
    private static readonly Color Amber = new(255, 206, 84);
    private static readonly Color ButtonColor = new(70, 84, 108);
    private static readonly Color AttackColor = new(214, 92, 44);
    private static readonly Color DangerColor = new(176, 52, 48);
    private static readonly Color EnergyBadgeInside = new(92, 36, 128);

    /// <summary>The centre of hand slot <paramref name="index"/> (0 to 2, left to right) in reference units from the canvas's bottom centre.</summary>
    public static Vector2 SlotCenter(int index) =>
        new((index - 1) * (SlotWidth + SlotGap), HandBottom + (SlotHeight / 2f));

    /// <summary>Builds the HUD for the human left side, drawn with the battle's content, and assigns it to <paramref name="context"/>.</summary>
    public static BattleCanvasView AddTo(BattleContext context, Camera? battleCamera)
    {
        ArgumentNullException.ThrowIfNull(context);
        var sprites = context.Content.Sprites;
        var root = RectTransform.Create("BattleCanvas", null);
        root.GameObject.AddComponent<Canvas>();
        var hud = root.GameObject.AddComponent<BattleCanvasView>();
        hud.BattleContext = context;
        hud.PlayerSide = BattleSide.LeftPlayer;

        // This bar, the match HUD and the skill panel are the pieces shared with the auto-spawn
        // HUD, so they may not rely on a hand or an energy bar being there.
        BuildProgressBar(root, context);
        hud.MatchHud = BuildMatchHud(root);
        hud.EnergyView = BuildEnergyBar(root);
        hud.DeckView = BuildHand(root, sprites);
        hud.SkillPanel = BuildSkillPanel(root, battleCamera, sprites);
        hud.DebugView = BuildDebugMenu(root, sprites);
        BuildFrontlineButton(root, hud);
        BuildSettings(root, hud, sprites);

        // BattleCreativeBuilder.AddTo throws while this property is null, so the HUD has to be
        // built before the creative tool.
        context.Canvas = hud;
        return hud;
    }

    /// <summary>
    /// The icon takes no pointer hits, so a tap on the picture reaches the button it lies on. Its
    /// aspect is preserved, so the size is a box to fit into and not the exact drawn size.
    /// </summary>
    private static Image Icon(RectTransform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.Paint(UiBuilder.Place("Icon", parent, anchor, position, size), Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The painted face keeps its raycast setting, unlike the icons and overlays laid over buttons,
    /// because it is the surface that receives the tap.
    /// </summary>
    private static Button MakeButton(RectTransform rect, Color color, float cornerRadius)
    {
        UiBuilder.Paint(rect, color, cornerRadius);
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Returns the label along with the button for callers whose text or size changes later, such
    /// as speed, sound and attack; the others keep only the button.
    /// </summary>
    private static (Button Button, Text Label) LabelledButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color color)
    {
        var rect = UiBuilder.Place(name, parent, anchor, position, size);
        var button = MakeButton(rect, color, 14f);
        var text = UiBuilder.Write(UiBuilder.Fill("Label", rect), label, 34f, TextColor);
        return (button, text);
    }

    /// <summary>A round badge in the energy colour with a darker inside and a number on top.</summary>
    private static Text EnergyBadge(RectTransform badge, float radius, float rim, string number, float textSize)
    {
        UiBuilder.Paint(badge, BattleHudSprites.EnergyColor, radius);
        // The inset and the smaller radius use the same rim, which keeps the ring evenly wide: a
        // radius of 38 with a rim of 6 leaves an inner disc of radius 32. To be round, the badge
        // must be a square with sides of twice the radius. The number is written last so that it
        // lies on top.
        UiBuilder.Paint(UiBuilder.Fill("Inner", badge, rim), EnergyBadgeInside, radius - rim);
        return UiBuilder.Write(UiBuilder.Fill("Text", badge), number, textSize, TextColor);
    }

    /// <summary>
    /// Lays two filled images over the same track and attaches the view that receives them. The
    /// radii follow the heights: 44 high gives round ends of 22, and the 5 unit inset leaves a
    /// track 34 high with ends of 17. The middle marker uses that same 34.
    /// </summary>
    internal static void BuildProgressBar(RectTransform root, BattleContext context)
    {
        var top = new Vector2(0.5f, 1f);
        var bar = UiBuilder.Place("ProgressBar", root, top, new Vector2(0f, -100f), new Vector2(700f, 44f));
        UiBuilder.Paint(bar, Panel, 22f);
        var track = UiBuilder.Fill("Track", bar, 5f);
        var left = UiBuilder.Paint(UiBuilder.Fill("Left", track), BattleHudSprites.LeftSideColor, 17f);
        left.Type = ImageType.Filled;
        var right = UiBuilder.Paint(UiBuilder.Fill("Right", track), BattleHudSprites.RightSideColor, 17f);
        right.Type = ImageType.Filled;
        // Filling from the opposite end lets both images share one rectangle. With a left share of
        // 0.6 and a right share of 0.4 they meet at 60% of the width.
        right.FillOrigin = FillOrigin.End;

        // The wagon sits where the two colours meet; a thin marker in the middle shows the even point.
        UiBuilder.Paint(UiBuilder.Place("Middle", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 34f)), new Color(255, 255, 255, 150));
        var leftText = UiBuilder.Write(UiBuilder.Fill("LeftPercent", track, 0f), "50%", 28f, TextColor, UiAlignment.Left);
        // Insets the text 16 units from the rounded end; the right text mirrors this with the
        // third margin.
        leftText.RectTransform.Stretch(16f, 0f, 0f, 0f);
        var rightText = UiBuilder.Write(UiBuilder.Fill("RightPercent", track, 0f), "50%", 28f, TextColor, UiAlignment.Right);
        rightText.RectTransform.Stretch(0f, 0f, 16f, 0f);

        var view = bar.GameObject.AddComponent<BattleProgressBarView>();
        view.BattleContext = context;
        view.LeftProgressImage = left;
        view.RightProgressImage = right;
        view.LeftPercentageText = leftText;
        view.RightPercentageText = rightText;
    }

    /// <summary>
    /// Builds the timer, the final-phase banner and the end menu under one full-size root. Measured
    /// down from the top edge, the timer covers 14 to 90, the wagon bar from BuildProgressBar 100
    /// to 144 and the banner 164 to 248, so a change to one height has to be checked against the
    /// next offset.
    /// </summary>
    internal static BattleMatchHudView BuildMatchHud(RectTransform root)
    {
        var top = new Vector2(0.5f, 1f);
        var matchRoot = UiBuilder.Fill("MatchHud", root);
        var view = matchRoot.GameObject.AddComponent<BattleMatchHudView>();

        var timer = UiBuilder.Place("Timer", matchRoot, top, new Vector2(0f, -14f), new Vector2(210f, 76f));
        UiBuilder.Paint(timer, Panel, 18f);
        view.MatchTimerText = UiBuilder.Write(UiBuilder.Fill("Text", timer), "02:00", 50f, TextColor);

        var banner = UiBuilder.Place("AcceleratedProduction", matchRoot, top, new Vector2(0f, -164f), new Vector2(560f, 84f));
        // The group sits on the banner's root, so one alpha value fades the box, the title and the
        // subtitle together.
        view.AcceleratedProductionCanvasGroup = banner.GameObject.AddComponent<CanvasGroup>();
        UiBuilder.Paint(banner, new Color(120, 44, 24, 225), 20f).RaycastTarget = false;
        view.AcceleratedProductionText = UiBuilder.Write(UiBuilder.Place("Text", banner, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(540f, 46f)), "", 40f, Amber);
        UiBuilder.Write(UiBuilder.Place("Subtitle", banner, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(540f, 28f)), "Energy flows faster!", 24f, TextColor);

        var endMenu = UiBuilder.Place("EndMenu", matchRoot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 320f));
        UiBuilder.Paint(endMenu, Panel, 24f);
        // The menu is not hidden here; the view gets its root object, and its first visibility is
        // left to that view. The result text starts empty for the same reason.
        view.EndMenu = endMenu.GameObject;
        view.MatchResultText = UiBuilder.Write(UiBuilder.Place("Result", endMenu, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 80f)), "", 56f, Amber);
        view.ContinueButton = LabelledButton("Continue", endMenu, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 96f), "Continue", ButtonColor).Button;
        return view;
    }

    /// <summary>
    /// Builds the bar, its dividers and the badge with the number, then gives the view only the
    /// fill and the text. The "5" is just a starting text. The fill is inset by 5 on each side,
    /// leaving it 30 high, hence its radius of 15.
    /// </summary>
    private static BattleEnergyView BuildEnergyBar(RectTransform root)
    {
        var bar = UiBuilder.Place("EnergyBar", root, new Vector2(0.5f, 0f), new Vector2(EnergyBarCenterX, EnergyBarBottom), new Vector2(EnergyBarWidth, EnergyBarHeight));
        UiBuilder.Paint(bar, Panel, EnergyBarHeight / 2f);
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", bar, 5f), BattleHudSprites.EnergyColor, 15f);
        fill.Type = ImageType.Filled;

        // Ten notches, one per point of energy, so the bar reads as a count at a glance.
        for (var i = 1; i < 10; i++)
        {
            // The index runs from 1 to 9, which places dividers at 0.1 to 0.9 of the width and
            // cuts the bar into ten equal cells; the two ends need none. Anchoring by fraction
            // keeps them even if the bar's width changes.
            UiBuilder.Paint(UiBuilder.Place("Notch", bar, new Vector2(i / 10f, 0.5f), Vector2.Zero, new Vector2(3f, EnergyBarHeight - 14f)), new Color(0, 0, 0, 90));
        }

        // Anchored to the bar's left edge and shifted outwards, so it moves along with
        // EnergyBarCenterX and EnergyBarWidth.
        var badge = UiBuilder.Place("Badge", bar, new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(76f, 76f));
        var text = EnergyBadge(badge, 38f, 6f, "5", 44f);

        var view = bar.GameObject.AddComponent<BattleEnergyView>();
        view.EnergyProgressImage = fill;
        view.EnergyText = text;
        return view;
    }

    /// <summary>
    /// The hand object only carries the deck view and marks the area. The slots are children of the
    /// canvas root, because SlotCenter counts from the canvas's bottom centre; moving or hiding the
    /// hand object does not move or hide them.
    /// </summary>
    private static BattleDeckView BuildHand(RectTransform root, SpriteCatalog sprites)
    {
        var hand = UiBuilder.Place("Hand", root, new Vector2(0.5f, 0f), new Vector2(0f, HandBottom), new Vector2((3f * SlotWidth) + (2f * SlotGap), SlotHeight));
        hand.Pivot = new Vector2(0.5f, 0f);
        // The view decides the number of slots, but SlotCenter and the hand's width are laid out
        // for three. With another count both need to change: index 3 would already be centred at
        // 448, outside the hand.
        var slots = new CardSlotView?[BattleDeckView.HandSlotCount];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = BuildSlot(root, i, sprites);
        }

        var view = hand.GameObject.AddComponent<BattleDeckView>();
        view.HandSlots = slots;
        return view;
    }

    /// <summary>
    /// Layers one card from back to front: face, rising charge, unit preview, count and cost badge.
    /// Slot 0 is centred at (-224, 149), slot 1 at (0, 149) and slot 2 at (224, 149). The catalogue
    /// goes to the view along with the empty image and texts.
    /// </summary>
    private static CardSlotView BuildSlot(RectTransform root, int index, SpriteCatalog sprites)
    {
        var slot = UiBuilder.Place($"CardSlot_{index + 1}", root, new Vector2(0.5f, 0f), SlotCenter(index), new Vector2(SlotWidth, SlotHeight));
        slot.Pivot = new Vector2(0.5f, 0.5f);
        // Set again after the pivot, because the anchored position is where the pivot lies; with
        // the pivot in the middle, SlotCenter is the slot's real centre.
        slot.AnchoredPosition = SlotCenter(index);
        UiBuilder.Paint(slot, SlotColor, 18f);

        // The charge rises from the bottom of the card as energy approaches its cost.
        var charge = UiBuilder.Paint(UiBuilder.Fill("Charge", slot, 6f), new Color(120, 170, 255, 110), 14f);
        charge.Type = ImageType.Filled;
        charge.FillMethod = FillMethod.Vertical;
        // The charge and the preview cover most of the card, so both let taps through to the
        // slot's own face.
        charge.RaycastTarget = false;

        var preview = UiBuilder.Paint(UiBuilder.Fill("Preview", slot, 0f), Color.White);
        preview.RectTransform.Stretch(18f, 44f, 18f, 40f);
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;

        var count = UiBuilder.Write(UiBuilder.Place("Count", slot, new Vector2(1f, 0f), new Vector2(-12f, 8f), new Vector2(90f, 38f)), "", 32f, TextColor, UiAlignment.Right);

        var cost = UiBuilder.Place("Cost", slot, new Vector2(0f, 1f), new Vector2(-10f, 10f), new Vector2(64f, 64f));
        var costText = EnergyBadge(cost, 32f, 5f, string.Empty, 36f);

        var view = slot.GameObject.AddComponent<CardSlotView>();

        // A slot that takes no taps (the bot's hand, a closed tutorial gate) keeps its bright face.
        view.Button = slot.GameObject.AddComponent<Button>();
        view.Button.Look = new ColorTintLook { PressedTint = new Color(170, 170, 170), DisabledTint = Color.White };
        view.SpawnProgressImage = charge;
        view.UnitPreviewImage = preview;
        view.UnitsCountText = count;
        view.EnergyText = costText;
        view.Sprites = sprites;
        return view;
    }

    /// <summary>
    /// Sets up the strip, the recipe for its buttons and the aiming view, but creates no button
    /// itself. The camera may be null and is passed on as it is.
    /// </summary>
    internal static BattleSkillPanelView BuildSkillPanel(RectTransform root, Camera? battleCamera, SpriteCatalog sprites)
    {
        // The panel spans the bottom strip; the first button sits just left of the hand and the rest run leftwards.
        var panel = UiBuilder.Place("SkillPanel", root, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920f, SlotHeight + HandBottom));
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.AnchoredPosition = Vector2.Zero;
        var view = panel.GameObject.AddComponent<BattleSkillPanelView>();
        view.BattleCamera = battleCamera;
        // The lambda runs each time the template is instantiated, so every skill button gets its
        // own objects while all share the sprite catalogue.
        view.SkillButtonTemplate = new ObjectTemplate("SkillButton", () => BuildSkillButton(sprites));
        view.ArtilleryTargetingView = BuildTargeting(panel, sprites);
        return view;
    }

    /// <summary>
    /// Builds one button without a parent, at the first button's place; whoever instantiates the
    /// template has to attach it and shift any further ones. The template passes no skill, so each
    /// button starts with the barrage icon and empty texts.
    /// </summary>
    private static GameObject BuildSkillButton(SpriteCatalog sprites)
    {
        var rect = RectTransform.Create("SkillButton", null);
        rect.Anchor(new Vector2(0.5f, 0f), new Vector2(FirstSkillButtonX, HandBottom + ((SlotHeight - SkillButtonSize) / 2f)), new Vector2(SkillButtonSize, SkillButtonSize));
        rect.Pivot = new Vector2(0.5f, 0f);
        // The bottom edge is 24 + (250 - 170) / 2 = 64, which centres the button at height 149,
        // level with the card slots. It is assigned again after the pivot so that 64 means the
        // bottom edge.
        rect.AnchoredPosition = new Vector2(FirstSkillButtonX, HandBottom + ((SlotHeight - SkillButtonSize) / 2f));
        var view = rect.GameObject.AddComponent<SkillButtonView>();
        view.Button = MakeButton(rect, SlotColor, 24f);
        view.Icon = Icon(rect, sprites.Get(CardArt.ArtilleryBarrageIconName), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SkillButtonSize - 28f, SkillButtonSize - 28f));

        // The dark cover shrinks as the cooldown runs out, uncovering the icon from the top down.
        var cover = UiBuilder.Paint(UiBuilder.Fill("Cooldown", rect, 4f), new Color(0, 0, 0, 150), 20f);
        cover.Type = ImageType.Filled;
        cover.FillMethod = FillMethod.Vertical;
        cover.RaycastTarget = false;
        view.CooldownProgress = cover;
        view.CooldownTimer = UiBuilder.Write(UiBuilder.Fill("Timer", rect), "", 64f, TextColor);

        var badge = UiBuilder.Place("Cost", rect, new Vector2(0f, 1f), new Vector2(-10f, 10f), new Vector2(60f, 60f));
        view.EnergyText = EnergyBadge(badge, 30f, 5f, string.Empty, 34f);
        view.Sprites = sprites;
        return rect.GameObject;
    }

    /// <summary>The circle lies on the field, outside the canvas, and is shown only while a skill is aimed.</summary>
    private static ArtilleryTargetingView BuildTargeting(RectTransform panel, SpriteCatalog sprites)
    {
        // Created without a parent, since it belongs to the battlefield and not to the canvas. The
        // view sits on the skill panel and reaches it through the two references below, so the
        // panel's layout has no effect on it.
        var indicator = new GameObject("SkillTargetingIndicator");
        var view = panel.GameObject.AddComponent<ArtilleryTargetingView>();
        view.Indicator = indicator.Transform;
        view.IndicatorImage = indicator.AddComponent<SpriteRenderer>();
        view.Sprites = sprites;
        return view;
    }

    /// <summary>
    /// Builds the wrench button and, below it, the menu as a separate sibling, so hiding the menu
    /// leaves the button in place. The button ends 106 below the top edge and the menu starts at
    /// 120.
    /// </summary>
    private static BattleDebugView BuildDebugMenu(RectTransform root, SpriteCatalog sprites)
    {
        var topLeft = new Vector2(0f, 1f);
        var debugRoot = UiBuilder.Fill("Debug", root);
        var view = debugRoot.GameObject.AddComponent<BattleDebugView>();
        var button = UiBuilder.Place("DebugButton", debugRoot, topLeft, new Vector2(24f, -18f), new Vector2(88f, 88f));
        view.DebugButton = MakeButton(button, PanelLight, 18f);
        Icon(button, sprites.Get(BattleHudSprites.WrenchIconName), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));

        var menu = UiBuilder.Place("DebugMenu", debugRoot, topLeft, new Vector2(24f, -120f), new Vector2(280f, 400f));
        UiBuilder.Paint(menu, Panel, 18f);
        view.DebugMenu = menu.GameObject;
        // Buttons 80 high with gaps of 16 give a step of 96, hence the offsets 16, 112, 208 and
        // 304. The last one ends at 384, leaving 16 of the menu's 400; a fifth button needs the
        // menu 96 taller.
        var size = new Vector2(248f, 80f);
        view.DebugRestartButton = LabelledButton("Restart", menu, new Vector2(0.5f, 1f), new Vector2(0f, -16f), size, "Restart", ButtonColor).Button;
        var (speed, speedText) = LabelledButton("Speed", menu, new Vector2(0.5f, 1f), new Vector2(0f, -112f), size, BattleDebugView.SpeedOffText, ButtonColor);
        view.SpeedupButton = speed;
        view.SpeedupButtonText = speedText;
        view.EnergyButton = LabelledButton("Energy", menu, new Vector2(0.5f, 1f), new Vector2(0f, -208f), size, "Fill energy", ButtonColor).Button;
        view.WinButton = LabelledButton("Win", menu, new Vector2(0.5f, 1f), new Vector2(0f, -304f), size, "Win", ButtonColor).Button;
        return view;
    }

    private static void BuildFrontlineButton(RectTransform root, BattleCanvasView hud)
    {
        var (button, label) = LabelledButton("FrontlineAttack", root, new Vector2(1f, 0f), new Vector2(-40f, 40f), AttackButtonSize, BattleCanvasView.FrontlineAttackLabel, AttackColor);
        // Replaces the size of 34 that LabelledButton gives its labels, to suit the larger attack
        // button.
        label.FontSize = 48f;
        hud.FrontlineAttackButton = button;
        hud.FrontlineAttackText = label;
    }

    /// <summary>
    /// Mirrors the debug menu at the other corner: a gear button and an options box as siblings,
    /// both handed to the canvas view. Two buttons at the same step of 96 end at 192, which leaves
    /// 16 of the box's 208 below them.
    /// </summary>
    private static void BuildSettings(RectTransform root, BattleCanvasView hud, SpriteCatalog sprites)
    {
        var topRight = new Vector2(1f, 1f);
        var button = UiBuilder.Place("SettingsButton", root, topRight, new Vector2(-24f, -18f), new Vector2(88f, 88f));
        hud.SettingsButton = MakeButton(button, PanelLight, 18f);
        Icon(button, sprites.Get(BattleHudSprites.GearIconName), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));

        var options = UiBuilder.Place("SettingsOptions", root, topRight, new Vector2(-24f, -120f), new Vector2(300f, 208f));
        UiBuilder.Paint(options, Panel, 18f);
        hud.SettingsOptionsRoot = options.GameObject;
        var size = new Vector2(268f, 80f);
        var (sound, soundText) = LabelledButton("Sound", options, new Vector2(0.5f, 1f), new Vector2(0f, -16f), size, BattleCanvasView.SoundOnText, ButtonColor);
        hud.SoundSettingsButton = sound;
        hud.SoundSettingsText = soundText;
        hud.SurrenderButton = LabelledButton("Surrender", options, new Vector2(0.5f, 1f), new Vector2(0f, -112f), size, "Surrender", DangerColor).Button;
    }
}
