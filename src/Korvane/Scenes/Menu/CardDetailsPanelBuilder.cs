/*
 * Builds the card details panel at a fixed size and fills in the references of its
 * CardDetailsPanelView. Build works from top to bottom with hand-set offsets, so a change to one
 * block's height has to be checked against its neighbours. Text goes through Label and each stat
 * line through Row, which returns a StatHolderView with its own icon and texts. The upgrade button
 * gets a BuyButton that holds its two sprites, its Button and its cost text.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The card details panel: preview and energy badge top left, name, description and level beside
/// them, the piece bar, the stat rows, resistances, and the action and upgrade buttons at the bottom.
/// </summary>
public static class CardDetailsPanelBuilder
{
    public const string PanelName = "CardDetails";
    /// <summary>
    /// Tied to the view's own minimum, so raising that adds rows here; check the space noted at
    /// RowHeight when it changes.
    /// </summary>
    public const int HolderCount = CardDetailsPanelView.MinimumStatHolders;

    /// <summary>
    /// The card screen reads both parts: the width sets how much is left for the deck and grid, the
    /// height sets where the panel sits.
    /// </summary>
    public static readonly Vector2 PanelSize = new(640f, 900f);

    /// <summary>The first stat row's top below the panel's top, the rows' height and the step from one row to the next.</summary>
    public const float FirstRowTop = 346f;
    /// <summary>
    /// Row i covers 346 + 58i to 398 + 58i below the panel's top, with a gap of 6 between rows. A
    /// sixth row ends at 688, just above the resistance text, whose box starts at 900 - 24 - 186 =
    /// 690; a seventh would run into it.
    /// </summary>
    public const float RowHeight = 52f;
    public const float RowStep = 58f;

    /// <summary>A panel of <see cref="PanelSize"/> under <paramref name="parent"/>, placed at <paramref name="anchor"/>.</summary>
    public static CardDetailsPanelView Build(RectTransform parent, Vector2 anchor, Vector2 position, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(sprites);
        var rect = UiBuilder.Place(PanelName, parent, anchor, position, PanelSize);
        UiBuilder.Paint(rect, MenuStyle.Panel, 24f);
        var panel = rect.GameObject.AddComponent<CardDetailsPanelView>();
        var top = new Vector2(0f, 1f);

        // The frame ends at 230 from the left, and the texts beside it run from 250 to 610, which
        // keeps the same margin of 30 on the right.
        var frame = UiBuilder.Place("PreviewFrame", rect, top, new Vector2(30f, -30f), new Vector2(200f, 200f));
        UiBuilder.Paint(frame, MenuStyle.SlotColor, 18f).RaycastTarget = false;
        var preview = UiBuilder.Paint(UiBuilder.Fill("Preview", frame, 12f), Color.White);
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        panel.PreviewImage = preview;

        // Offset up and to the left, so the badge hangs 14 units over the frame's corner.
        var badge = UiBuilder.Place("EnergyBadge", frame, top, new Vector2(-14f, 14f), new Vector2(70f, 70f));
        UiBuilder.Paint(badge, Korvane.Battle.UI.BattleHudSprites.EnergyColor, 35f).RaycastTarget = false;
        // The inset of 6 leaves a ring of the energy colour: the inner square is 70 - 12 = 58
        // wide, and 29 is half of that, as 35 is half of 70, so both shapes come out round.
        UiBuilder.Paint(UiBuilder.Fill("Inner", badge, 6f), new Color(92, 36, 128), 29f).RaycastTarget = false;
        panel.EnergyValue = Label("Value", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f), 36f, MenuStyle.TextColor);

        panel.TitleText = Label("Title", rect, top, new Vector2(250f, -30f), new Vector2(360f, 56f), 44f, MenuStyle.Amber, UiAlignment.Left);
        panel.LevelText = Label("Level", rect, top, new Vector2(250f, -92f), new Vector2(360f, 40f), 30f, MenuStyle.TextColor, UiAlignment.Left);
        // Room for six lines: a long description and, in auto-spawn battles, the production sentence after a blank line.
        var description = Label("Description", rect, top, new Vector2(250f, -136f), new Vector2(360f, 150f), 22f, MenuStyle.TextColor, UiAlignment.TopLeft);
        description.Wrap = true;
        panel.DescriptionText = description;

        // Fits between the description, which ends at 286, and the first stat row at 346: the
        // bar's box covers 294 to 334.
        var pieces = UiBuilder.Place("Pieces", rect, top, new Vector2(30f, -294f), new Vector2(580f, 40f));
        panel.ProgressBar = MetaCardTileBuilder.PieceBar(pieces, 540f, 34f);

        // ToArray runs Row in index order, so holder i is the i-th row from the top.
        panel.StatHolders = Enumerable.Range(0, HolderCount).Select(i => (StatHolderView?)Row(rect, i)).ToArray();
        // The stat sprites are stored on the panel rather than on the rows, because Row leaves its
        // icon without one and ties no row to a particular stat.
        panel.HealthStatIcon = sprites.Get(CardArt.HealthStatIconName);
        panel.DamageStatIcon = sprites.Get(CardArt.DamageStatIconName);
        panel.RangeStatIcon = sprites.Get(CardArt.RangeStatIconName);
        panel.SpeedStatIcon = sprites.Get(CardArt.SpeedStatIconName);
        panel.SquadStatIcon = sprites.Get(CardArt.SquadStatIconName);

        // Resistances show only while the upgrade button is hidden, so they take its corner, below the last row.
        var resistance = Label("Resistance", rect, new Vector2(1f, 0f), new Vector2(-30f, 24f), new Vector2(280f, 186f), 24f, MenuStyle.TextColor);
        resistance.Wrap = true;
        panel.ResistanceText = resistance;

        // Action covers 30 to 310 across and Upgrade 330 to 610, so the two share the panel's
        // width with a gap of 20.
        var action = UiBuilder.Place("Action", rect, new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(280f, 96f));
        UiBuilder.Paint(action, MenuStyle.ButtonColor, 14f);
        panel.ActionButton = action.GameObject.AddComponent<Button>();
        var actionLabel = Label("Label", action, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 90f), 30f, MenuStyle.TextColor);
        actionLabel.Wrap = true;
        panel.ActionButtonText = actionLabel;

        var upgrade = UiBuilder.Place("Upgrade", rect, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(280f, 96f));
        // Green while the card can be upgraded, grey while it cannot; the sprites carry the colour.
        var upgradeImage = UiBuilder.Paint(upgrade, Color.White);
        upgradeImage.Sprite = sprites.Get(CardArt.UpgradeButtonName);
        var buy = upgrade.GameObject.AddComponent<BuyButton>();
        // Reuses the sprite just set on the image, so the button starts out looking active.
        buy.ActiveSprite = upgradeImage.Sprite;
        buy.InactiveSprite = sprites.Get(CardArt.UpgradeButtonDisabledName);
        buy.Button = upgrade.GameObject.AddComponent<Button>();
        // The caption is fixed, so its text is set here and no reference is kept, unlike the cost.
        Label("Caption", upgrade, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(260f, 34f), 24f, MenuStyle.TextColor).Content = "UPGRADE";
        var coin = UiBuilder.Place("Coin", upgrade, new Vector2(0.5f, 0f), new Vector2(-50f, 14f), new Vector2(36f, 36f));
        UiBuilder.Paint(coin, MenuStyle.Amber, 18f).RaycastTarget = false;
        buy.CostText = Label("Cost", upgrade, new Vector2(0.5f, 0f), new Vector2(20f, 8f), new Vector2(150f, 48f), 36f, MenuStyle.TextColor);
        panel.BuyButton = buy;
        return panel;
    }

    /// <summary>
    /// The name is the object's name, not the text shown; callers keep the returned Text or set its
    /// Content themselves.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, UiAlignment alignment = UiAlignment.Center) =>
        UiBuilder.Write(UiBuilder.Place(name, parent, anchor, position, size), string.Empty, fontSize, color, alignment);

    private static StatHolderView Row(RectTransform parent, int index)
    {
        // Anchored to the top centre, so a larger index moves the row down: index 2 sits at -346 -
        // 116 = -462.
        var row = UiBuilder.Place("Stat_" + index, parent, new Vector2(0.5f, 1f), new Vector2(0f, -FirstRowTop - (index * RowStep)), new Vector2(580f, RowHeight));
        UiBuilder.Paint(row, MenuStyle.PanelLight, 12f).RaycastTarget = false;
        var holder = row.GameObject.AddComponent<StatHolderView>();
        var icon = UiBuilder.Paint(UiBuilder.Place("Icon", row, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f)), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        holder.StatIcon = icon;
        holder.StatNameText = Label("Name", row, new Vector2(0f, 0.5f), new Vector2(68f, 0f), new Vector2(250f, 48f), 28f, MenuStyle.TextColor, UiAlignment.Left);
        // Both numbers are placed from the row's right edge: the delta takes the last 12 to 112
        // units and the value 120 to 270, so they stay apart.
        holder.StatValueText = Label("Value", row, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(150f, 48f), 28f, MenuStyle.TextColor, UiAlignment.Right);
        holder.StatDeltaValueText = Label("Delta", row, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(100f, 48f), 26f, MenuStyle.PieceColor, UiAlignment.Right);
        return holder;
    }
}
