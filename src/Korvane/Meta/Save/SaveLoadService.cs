using System.Text.Json;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;

namespace Korvane.Meta.Save;

/// <summary>
/// Loads the player's document once at start-up and writes the whole of it back, flushed, after
/// every change any service makes. Lives on the persistent Bootstrap object.
/// </summary>
public sealed class SaveLoadService : Component
{
    private PlayerSaveData? data;

    /// <summary>The loaded document; services change it in place and then call <see cref="Save"/>.</summary>
    public PlayerSaveData Data => data ?? throw new InvalidOperationException("SaveLoadService must be initialized before use.");

    private IPreferencesStore Preferences =>
        GameObject.Runtime?.Preferences ?? throw new InvalidOperationException("SaveLoadService needs a running engine.");

    /// <summary>Loads, repairs and migrates the stored document (or starts a new one), then saves it at once.</summary>
    public void Initialize()
    {
        data = Load(Preferences);
        Save();
    }

    /// <summary>Validates the document, stores it and flushes the store. A failure reaches the caller.</summary>
    public void Save()
    {
        var document = data ?? throw new InvalidOperationException("SaveLoadService has no player data to save.");
        document.Validate();
        var store = Preferences;
        store.SetString(PlayerSaveData.PlayerDataKey, PlainJson.Serialize(document));
        store.Flush();
    }

    /// <summary>The card's entry, repaired, or a new one appended to the document. Does not save.</summary>
    public CardProgressSaveData GetOrCreateCard(string cardId, int initialLevel, int initialPieces)
    {
        if (string.IsNullOrWhiteSpace(cardId))
        {
            throw new ArgumentException("Card id is required.", nameof(cardId));
        }

        var cards = Data.cards;
        foreach (var card in cards)
        {
            if (string.Equals(card.cardId, cardId, StringComparison.Ordinal))
            {
                card.level = Math.Max(card.level, 1);
                card.pieces = Math.Max(card.pieces, 0);
                return card;
            }
        }

        var created = new CardProgressSaveData
        {
            cardId = cardId,
            level = Math.Max(initialLevel, 1),
            pieces = Math.Max(initialPieces, 0),
        };
        cards.Add(created);
        return created;
    }

    private PlayerSaveData Load(IPreferencesStore store)
    {
        if (!store.HasKey(PlayerSaveData.PlayerDataKey))
        {
            return new PlayerSaveData();
        }

        var text = store.GetString(PlayerSaveData.PlayerDataKey);
        PlayerSaveData? document;
        try
        {
            document = PlainJson.Deserialize<PlayerSaveData>(text);
        }
        catch (JsonException exception)
        {
            // The text may be worth something to the player or to support: keep it aside
            // before the new document overwrites the key.
            store.SetString(PlayerSaveData.UnreadableDataKey, text);
            Log.Warning("Player save is invalid and will be recreated. " + exception.Message, this);
            document = null;
        }

        document ??= new PlayerSaveData();
        document.Validate();
        return document;
    }
}
