using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The card tile in the battle HUD's look: energy badge top left, name on top, preview, and a
/// bottom strip with level, coin mark and piece bar; a lock cover with the unlock text for locked
/// cards and an amber outline for the focused card and the replacement targets.
/// </summary>
public static class MetaCardTileBuilder
{
    public const string TemplateName = "MetaCardTile";
    public const string EmptySpriteName = "card_slot_empty";

    public static readonly Vector2 TileSize = new(170f, 230f);


    private static readonly Color EnergyBadgeInside = new(92, 36, 128);
    private static readonly Color LockShade = new(8, 10, 16, 200);

    public static ObjectTemplate CreateTemplate(SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var locked = sprites.Get(TrenchCanvasSprites.LockedName);
        var empty = CreateEmptySprite();
        return new ObjectTemplate(TemplateName, () => Build(locked, empty).GameObject);
    }

    /// <summary>The picture of an empty deck slot: a frame with a plus.</summary>
    internal static Sprite CreateEmptySprite() => Sprite.FromShape(EmptySpriteName, new HudShape(DrawEmptySlot), new Vector2(128f, 128f));

    /// <summary>One tile, centred on its pivot so the replacement shake turns it about its middle.</summary>
    internal static MetaCardButtonView Build(Sprite lockIcon, Sprite emptySprite)
    {
        var root = RectTransform.Create(TemplateName, null);
        root.SizeDelta = TileSize;
        root.Pivot = new Vector2(0.5f, 0.5f);

        // Clear, so the whole tile takes the press.
        UiBuilder.Paint(root, new Color(0, 0, 0, 0));
        var button = root.GameObject.AddComponent<Button>();
        var group = root.GameObject.AddComponent<CanvasGroup>();

        var outline = UiBuilder.Fill("Outline", root, -6f);
        Decor(UiBuilder.Paint(outline, MenuStyle.Amber, 22f));
        Decor(UiBuilder.Paint(UiBuilder.Fill("Face", root), MenuStyle.SlotColor, 18f));

        var preview = UiBuilder.Paint(UiBuilder.Fill("Preview", root), Color.White);
        preview.RectTransform.Stretch(14f, 70f, 14f, 52f);
        preview.PreserveAspect = true;
        Decor(preview);

        var bottom = UiBuilder.Place("Bottom", root, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(158f, 62f));

        // The energy badge sits on the tile's top-left corner but belongs to the card strip, so an empty slot shows none.
        var badge = UiBuilder.Place("Cost", bottom, new Vector2(0f, 1f), new Vector2(-16f, 172f), new Vector2(56f, 56f));
        Decor(UiBuilder.Paint(badge, BattleHudSprites.EnergyColor, 28f));
        Decor(UiBuilder.Paint(UiBuilder.Fill("Inner", badge, 5f), EnergyBadgeInside, 23f));
        var cost = UiBuilder.Write(UiBuilder.Fill("Text", badge), string.Empty, 28f, MenuStyle.TextColor);
        var level = UiBuilder.Write(UiBuilder.Place("Level", bottom, new Vector2(0f, 1f), new Vector2(4f, 0f), new Vector2(110f, 30f)), string.Empty, 24f, MenuStyle.Amber, UiAlignment.Left);
        var coin = UiBuilder.Place("Coin", bottom, new Vector2(1f, 1f), new Vector2(-4f, -3f), new Vector2(24f, 24f));
        Decor(UiBuilder.Paint(coin, MenuStyle.Amber, 12f));
        var pieces = PieceBar(bottom);

        var lockCover = UiBuilder.Fill("LockCover", root);
        Decor(UiBuilder.Paint(lockCover, LockShade, 18f));
        var lockImage = UiBuilder.Paint(UiBuilder.Place("Lock", lockCover, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(72f, 72f)), Color.White);
        lockImage.Sprite = lockIcon;
        lockImage.PreserveAspect = true;
        Decor(lockImage);

        // The name goes over the lock cover so a locked card still reads; two lines for long names.
        var title = UiBuilder.Write(UiBuilder.Place("Title", root, new Vector2(0.5f, 1f), new Vector2(14f, -4f), new Vector2(130f, 48f)), string.Empty, 18f, MenuStyle.TextColor, wrap: true);
        var unlock = UiBuilder.Write(UiBuilder.Place("Unlock", root, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(158f, 64f)), string.Empty, 20f, MenuStyle.Amber, wrap: true);

        var view = root.GameObject.AddComponent<MetaCardButtonView>();
        view.Button = button;
        view.TitleText = title;
        view.CardImage = preview;
        view.CostText = cost;
        view.LevelText = level;
        view.UnlockText = unlock;
        view.ProgressBar = pieces;
        view.BottomHolder = bottom.GameObject;
        view.CoinIcon = coin.GameObject;
        view.Outline = outline.GameObject;
        view.LockCover = lockCover.GameObject;
        view.CanvasGroup = group;
        view.EmptySprite = emptySprite;
        return view;
    }

    /// <summary>A piece bar: green fill over a dark track, "pieces/needed" on top, an amber mark once it is full.</summary>
    internal static MetaCardProgressBar PieceBar(RectTransform parent, float width = 150f, float height = 26f)
    {
        var rect = UiBuilder.Place("PieceBar", parent, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(width, height));
        Decor(UiBuilder.Paint(rect, MenuStyle.PanelLight, height / 2f));
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", rect, 3f), MenuStyle.PieceColor, (height / 2f) - 3f);
        fill.Type = ImageType.Filled;
        Decor(fill);
        var bar = fill.GameObject.AddComponent<MetaProgressBar>();
        bar.ProgressImage = fill;
        var text = UiBuilder.Write(UiBuilder.Fill("Pieces", rect), string.Empty, height * 0.8f, MenuStyle.TextColor);
        var full = UiBuilder.Place("Full", rect, new Vector2(1f, 0.5f), new Vector2(height / 2f, 0f), new Vector2(height + 6f, height + 6f));
        Decor(UiBuilder.Paint(full, MenuStyle.Amber, (height + 6f) / 2f));
        UiBuilder.Write(UiBuilder.Fill("Arrow", full), "^", height, MenuStyle.Panel);

        var cardBar = rect.GameObject.AddComponent<MetaCardProgressBar>();
        cardBar.ProgressBar = bar;
        cardBar.ProgressText = text;
        cardBar.CardProgressFull = full.GameObject;
        return cardBar;
    }

    private static void Decor(Image image) => image.RaycastTarget = false;

    // A dashed-looking frame with a plus: a slot waiting for a card.
    private static void DrawEmptySlot(UiPainter painter, UiRect rect, Color tint)
    {
        var line = ColorMul(new Color(150, 160, 180), tint);
        var thickness = rect.Width * 0.06f;
        var c = rect.Center;
        var arm = rect.Width * 0.22f;
        painter.DrawLine(new Vector2(c.X - arm, c.Y), new Vector2(c.X + arm, c.Y), thickness, line);
        painter.DrawLine(new Vector2(c.X, c.Y - arm), new Vector2(c.X, c.Y + arm), thickness, line);
        var inset = rect.Width * 0.08f;
        var min = rect.Min + new Vector2(inset);
        var max = rect.Max - new Vector2(inset);
        painter.DrawLine(min, new Vector2(max.X, min.Y), thickness / 2f, line);
        painter.DrawLine(new Vector2(max.X, min.Y), max, thickness / 2f, line);
        painter.DrawLine(max, new Vector2(min.X, max.Y), thickness / 2f, line);
        painter.DrawLine(new Vector2(min.X, max.Y), min, thickness / 2f, line);
    }

    private static Color ColorMul(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
