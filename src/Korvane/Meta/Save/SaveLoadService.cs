using System.Globalization;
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

        var text = ReadStoredText(store);
        var document = Parse(text, out var problem);
        if (problem is not null)
        {
            // The text may be worth something to the player or to support: keep it aside, next to
            // any earlier one, before the new document overwrites the key.
            UnreadableSaveBackups.Keep(store, text);
            Log.Warning("Player save is invalid and will be recreated. " + problem, this);
        }

        document ??= new PlayerSaveData();
        document.Validate();
        return document;
    }

    /// <summary>The stored entry as text; an edited file can leave a number where the document belongs.</summary>
    private static string ReadStoredText(IPreferencesStore store)
    {
        // Stores hold finite floats only, so NaN comes back exactly when the entry is a string.
        var number = store.GetFloat(PlayerSaveData.PlayerDataKey, float.NaN);
        return float.IsNaN(number)
            ? store.GetString(PlayerSaveData.PlayerDataKey)
            : number.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>The document in <paramref name="text"/>, or nothing and why it cannot be one.</summary>
    private static PlayerSaveData? Parse(string text, out string? problem)
    {
        // Checked first: the parser fails on such a text with an argument error, not a JSON one.
        if (UnreadableSaveBackups.FindLoneSurrogate(text) is int index)
        {
            problem = "The text holds a lone surrogate at index " + index.ToString(CultureInfo.InvariantCulture) + ".";
            return null;
        }

        try
        {
            problem = null;
            return PlainJson.Deserialize<PlayerSaveData>(text);
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
            return null;
        }
    }
}
