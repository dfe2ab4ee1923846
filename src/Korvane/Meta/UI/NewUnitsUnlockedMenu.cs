/*
 * Fills a popup with one tile per unlocked card and empties it again on closing. The constructor
 * hooks the close button and hides the root; Show drops the old tiles, activates the root and
 * builds new ones from the template; Close, from the button or a caller, clears them and raises
 * Closed. The tile list is the shared state: Show fills it, the lookups by card id search it, and
 * ClearCards destroys its objects. The owner ends with Dispose, which unhooks the button and
 * clears the tiles without raising Closed.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>
/// The popup of newly unlocked cards: one tile per card popping in one after another. A plain
/// object the main menu owns for the life of its scene.
/// </summary>
public sealed class NewUnitsUnlockedMenu
{
    public static readonly Vector2 TileSize = new(207f, 261f);

    public const float TilePopDuration = 0.24f;

    /// <summary>
    /// Added once per tile index, so the third tile (index 2) starts at 0.2 and ends at 0.44. Being
    /// shorter than the pop itself, it makes neighbouring pops overlap.
    /// </summary>
    public const float TilePopStagger = 0.1f;

    private readonly GameObject root;
    private readonly Button closeButton;
    private readonly RectTransform cardsRoot;
    private readonly ObjectTemplate cardTemplate;
    private readonly List<Tile> cardViews = new();
    private readonly Action close;

    public NewUnitsUnlockedMenu(GameObject menuRoot, Button menuCloseButton, RectTransform menuCardsRoot, ObjectTemplate cardTemplate)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        ArgumentNullException.ThrowIfNull(menuCloseButton);
        ArgumentNullException.ThrowIfNull(menuCardsRoot);
        ArgumentNullException.ThrowIfNull(cardTemplate);
        root = menuRoot;
        closeButton = menuCloseButton;
        cardsRoot = menuCardsRoot;
        this.cardTemplate = cardTemplate;
        close = Close;
        closeButton.OnClick.AddListener(close);
        root.SetActive(false);
    }

    public event Action? Closed;

    public bool IsVisible => root.ActiveSelf;

    public Button CloseButton => closeButton;

    public RectTransform CloseTarget => closeButton.GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException("The new-units popup's close button has no UI rectangle.");

    /// <summary>The ids of the cards on the popup now, in the order shown.</summary>
    public IReadOnlyList<string> ShownCardIds => cardViews.Select(tile => tile.Card.Id).ToArray();

    public void Show(IReadOnlyList<MetaCardView> cards)
    {
        if (cards is null || cards.Count == 0)
        {
            throw new ArgumentException("At least one unlocked card is required.", nameof(cards));
        }

        // Old tiles go first, so a second Show without a Close replaces the cards instead of
        // adding to them.
        ClearCards();
        root.SetActive(true);
        for (var i = 0; i < cards.Count; i++)
        {
            var tile = cardTemplate.Instantiate(cardsRoot.Transform);
            var view = tile.GetComponent<MetaCardButtonView>()
                ?? throw new InvalidOperationException("The new-unit card template '" + cardTemplate.Name + "' has no MetaCardButtonView.");
            var rect = tile.GetComponent<RectTransform>()
                ?? throw new InvalidOperationException("The new-unit card template '" + cardTemplate.Name + "' has no UI rectangle.");
            view.Bind(cards[i], MetaCardLocation.Reward, i, null);
            rect.SizeDelta = TileSize;
            // Zero scale keeps a tile unseen through its delay. OutBack then overshoots full size
            // before settling, and unscaled time lets the pop run while game time is slowed or
            // stopped.
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.ScaleTo(1f, TilePopDuration).SetDelay(i * TilePopStagger).SetEase(Ease.OutBack).SetUnscaled();
            cardViews.Add(new Tile(cards[i], view, rect));
        }

        // Runs once, after every tile is parented and sized, so the layout takes in the whole set.
        LayoutRebuilder.ForceRebuild(cardsRoot);
    }

    public void Close()
    {
        ClearCards();
        root.SetActive(false);
        // Raised last, so a handler finds the popup hidden and empty, and can call Show again
        // without this call undoing it.
        Closed?.Invoke();
    }

    public void Dispose()
    {
        // The scene may have destroyed the button or the root before the owner disposes the menu,
        // so each is checked before use.
        if (!closeButton.IsDestroyed)
        {
            closeButton.OnClick.RemoveListener(close);
        }

        ClearCards();
        if (!root.IsDestroyed)
        {
            root.SetActive(false);
        }
    }

    /// <summary>For tutorials: the first tile showing <paramref name="cardId"/>.</summary>
    public bool TryGetCard(string cardId, out MetaCardButtonView? view)
    {
        if (string.IsNullOrWhiteSpace(cardId))
        {
            throw new ArgumentException("Card id is required.", nameof(cardId));
        }

        foreach (var tile in cardViews)
        {
            if (string.Equals(tile.Card.Id, cardId, StringComparison.Ordinal))
            {
                view = tile.View;
                return true;
            }
        }

        view = null;
        return false;
    }

    /// <summary>For tutorials: where the tile showing <paramref name="cardId"/> is, and its button.</summary>
    public bool TryGetCardTarget(string cardId, out RectTransform? target, out Button? button)
    {
        target = null;
        button = null;
        if (!TryGetCard(cardId, out var view) || view is null)
        {
            return false;
        }

        // Matches by view rather than id, so with duplicate ids the rectangle and the button come
        // from the same tile. The button can still be null when the result is true.
        var tile = cardViews.First(t => ReferenceEquals(t.View, view));
        target = tile.Rect;
        button = view.GameObject.GetComponent<Button>();
        return true;
    }

    private void ClearCards()
    {
        foreach (var tile in cardViews)
        {
            var tileObject = tile.View.GameObject;
            if (tileObject.IsDestroyed)
            {
                continue;
            }

            // The tween ends before its target does, so a pop still waiting or running does not go
            // on scaling a destroyed tile.
            Tweens.Kill(tileObject.Transform);
            tileObject.SetActive(false);
            GameObject.Destroy(tileObject);
        }

        cardViews.Clear();
    }

    /// <summary>A tile on the popup and the card it shows.</summary>
    private sealed record Tile(MetaCardView Card, MetaCardButtonView View, RectTransform Rect);
}
