using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Testing;
using Korvane.Testing.Storage;

namespace Korvane.Testing.Game.Save;

/// <summary>
/// A running engine with a save service loaded from a store that may already hold a document.
/// Use it for the save's own rules (loading, repairing, writing) without the menu or a battle.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public SaveFixture(string? storedText = null)
        : this(store =>
        {
            if (storedText is not null)
            {
                store.Plant(PlayerSaveData.PlayerDataKey, storedText);
            }
        })
    {
    }

    /// <summary>Starts from whatever <paramref name="seed"/> puts into the store, as an earlier run or an edited file left it.</summary>
    public SaveFixture(Action<FailingPreferencesStore> seed)
    {
        seed(Store);
        Scene = new SceneFixture(KorvaneGame.Configure, Store);
        Save = new GameObject("Save").AddComponent<SaveLoadService>();
        try
        {
            Save.Initialize();
        }
        catch
        {
            // A failed start must not leave its engine running into the next test.
            Scene.Dispose();
            throw;
        }
    }

    public SaveFixture(PlayerSaveData stored)
        : this(PlainJson.Serialize(stored))
    {
    }

    public FailingPreferencesStore Store { get; } = new();

    public SceneFixture Scene { get; }

    public SaveLoadService Save { get; }

    public PlayerSaveData Data => Save.Data;

    public string StoredText => Store.GetString(PlayerSaveData.PlayerDataKey);

    /// <summary>The document as it would be written now; equal texts mean equal documents.</summary>
    public string Snapshot() => PlainJson.Serialize(Save.Data);

    public void Dispose() => Scene.Dispose();
}
