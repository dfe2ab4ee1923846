/*
 * Lays out the card screen for units or skills and returns its CardCollectionMenu with the
 * references filled in. Build stretches a root over the canvas, adds the menu component, then
 * creates the title, back button, deck, grid and details panel under it, storing the parts the
 * menu needs as it goes. BuildDeck returns the slot array and BuildGrid the scroll view, and both
 * take their width from LeftWidth. The deck, the grid and the panel measure their tops from
 * HeaderHeight, so changing it shifts all three.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// Builds a full-screen card screen of one kind for the 1920x1080 reference canvas: title and
/// back button on top, the deck row under the title, the scrolling grid below it, and the details
/// panel on the right. Every reference is assigned before anything wakes.
/// </summary>
public static class CardCollectionMenuBuilder
{
    public const string UnitTitle = "UNITS";
    public const string SkillTitle = "SKILLS";
    public const string BackLabel = "BACK";
    /// <summary>
    /// Six columns must fit the viewport: 1160 less an inset of 12 per side is 1136, less padding
    /// of 14 per side is 1108, less five gaps of 16 is 1028, so tiles wider than about 171 would
    /// overflow.
    /// </summary>
    public const int GridColumns = 6;

    /// <summary>
    /// Counted three times across the width, at the left edge, between deck and panel, and at the
    /// right edge, which leaves 1920 - 120 - 640 = 1160 for LeftWidth.
    /// </summary>
    private const float Margin = 40f;
    private const float Gap = 20f;
    private const float HeaderHeight = 110f;
    private const float DeckHeight = 300f;

    /// <summary>Width left of the details panel for the deck and the grid.</summary>
    private static readonly float LeftWidth = 1920f - (3f * Margin) - CardDetailsPanelBuilder.PanelSize.X;

    /// <summary>
    /// A kind other than Unit gets the skill title and loadout size. A null canvas or catalogue
    /// throws before anything is created.
    /// </summary>
    public static CardCollectionMenu Build(RectTransform canvas, MetaCardKind kind, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sprites);
        var unit = kind == MetaCardKind.Unit;
        var screen = UiBuilder.Fill(unit ? "UnitCollectionMenu" : "SkillCollectionMenu", canvas);
        screen.Pivot = new Vector2(0.5f, 0.5f);
        UiBuilder.Paint(screen, MenuStyle.Backdrop);
        var menu = screen.GameObject.AddComponent<CardCollectionMenu>();
        menu.CardKind = kind;

        UiBuilder.Write(
            UiBuilder.Place("Title", screen, new Vector2(0f, 1f), new Vector2(Margin, -24f), new Vector2(600f, 90f)),
            unit ? UnitTitle : SkillTitle, 72f, MenuStyle.Amber, UiAlignment.Left);

        var back = UiBuilder.Place("BackButton", screen, new Vector2(1f, 1f), new Vector2(-Margin, -24f), new Vector2(240f, 90f));
        UiBuilder.Paint(back, MenuStyle.ButtonColor, 14f);
        menu.BackButtonReference = back.GameObject.AddComponent<Button>();
        UiBuilder.Write(UiBuilder.Fill("Label", back), BackLabel, 40f, MenuStyle.TextColor);

        var template = MetaCardTileBuilder.CreateTemplate(sprites);
        menu.CollectionTileTemplate = template;
        menu.SelectedSlots = BuildDeck(screen, unit ? CardProgressionService.UnitLoadoutSize : CardProgressionService.SkillLoadoutSize, sprites);
        menu.CollectionScrollView = BuildGrid(screen);

        var panelTop = HeaderHeight + 30f;
        // Centres the panel in the space between the header and the bottom margin. That space is
        // 1080 - 140 - 40 = 900, exactly the panel's height, so the offset is -140; a panel 800
        // high would get -190.
        var panelY = -panelTop - ((1080f - panelTop - Margin - CardDetailsPanelBuilder.PanelSize.Y) / 2f);
        menu.DetailsPanel = CardDetailsPanelBuilder.Build(screen, new Vector2(1f, 1f), new Vector2(-Margin, panelY), sprites);
        return menu;
    }

    private static MetaCardButtonView?[] BuildDeck(RectTransform screen, int count, SpriteCatalog sprites)
    {
        var deck = UiBuilder.Place("Deck", screen, new Vector2(0f, 1f), new Vector2(Margin, -HeaderHeight - 30f), new Vector2(LeftWidth, DeckHeight));
        UiBuilder.Paint(deck, MenuStyle.Panel, 20f).RaycastTarget = false;
        UiBuilder.Write(UiBuilder.Place("Label", deck, new Vector2(0f, 1f), new Vector2(24f, -8f), new Vector2(300f, 40f)), "DECK", 30f, MenuStyle.TextColor, UiAlignment.Left);

        // Fetched once and shared by all the slots.
        var lockIcon = sprites.Get(Korvane.Battle.UI.TrenchCanvasSprites.LockedName);
        var empty = MetaCardTileBuilder.CreateEmptySprite();
        var size = MetaCardTileBuilder.TileSize;
        var step = size.X + Gap;
        // Centres the row on the deck: with four slots the centres fall at -1.5, -0.5, 0.5 and 1.5
        // steps.
        var firstX = -((count - 1) * step) / 2f;
        var slots = new MetaCardButtonView?[count];
        for (var i = 0; i < count; i++)
        {
            var slot = MetaCardTileBuilder.Build(lockIcon, empty);
            var rect = slot.GameObject.RequireComponent<RectTransform>();
            slot.GameObject.Name = "DeckSlot_" + i;
            // Parented before the anchors and position are set, so those values are read against
            // the deck.
            rect.Transform.SetParent(deck.Transform, worldPositionStays: false);
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // The 18 units down leave room for the deck's label at the top.
            rect.AnchoredPosition = new Vector2(firstX + (i * step), -18f);
            slots[i] = slot;
        }

        return slots;
    }

    private static CardCollectionScrollViewView BuildGrid(RectTransform screen)
    {
        // Comes to 110 + 30 + 300 + 20 = 460, which leaves a height of 580 above the bottom
        // margin.
        var top = HeaderHeight + 30f + DeckHeight + Gap;
        var height = 1080f - top - Margin;
        var view = UiBuilder.Place("Collection", screen, new Vector2(0f, 0f), new Vector2(Margin, Margin), new Vector2(LeftWidth, height));
        UiBuilder.Paint(view, MenuStyle.Panel, 20f);
        var viewport = UiBuilder.Fill("Viewport", view, 12f);
        viewport.ClipsChildren = true;

        var content = RectTransform.Create("Content", viewport.Transform);
        // Anchored across the viewport's top edge with the pivot there too, so the content takes
        // the viewport's width and grows downwards from the top as rows are added.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = GridColumns;
        grid.CellSize = MetaCardTileBuilder.TileSize;
        grid.Spacing = new Vector2(16f, 24f);
        grid.Padding = UiPadding.All(14f);
        grid.ChildAlignment = UiAlignment.Top;
        // Takes the content's height from the grid's rows; SizeDelta starts at zero, so without
        // this the scroll view would have no height to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;

        var names = view.GameObject.AddComponent<CardCollectionScrollViewView>();
        names.ContentRoot = content;
        return names;
    }
}
