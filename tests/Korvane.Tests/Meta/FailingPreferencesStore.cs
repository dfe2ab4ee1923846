/*
 * Wraps an in-memory preferences store and puts a switch in front of its writes. Reads and the
 * flush count pass straight through, while setting, deleting and flushing look at FailWrites
 * first.
 */
using Korvane.Engine.Storage;

namespace Korvane.Tests.Meta;

/// <summary>An in-memory store whose writes can be made to fail, like a full or vanished disk.</summary>
internal sealed class FailingPreferencesStore : IPreferencesStore
{
    private readonly InMemoryPreferencesStore inner = new();

    /// <summary>While true, every write and flush throws.</summary>
    public bool FailWrites { get; set; }

    public int FlushCount => inner.FlushCount;

    public bool HasKey(string key) => inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        // The check comes before the inner store is touched, so a failed write leaves the old
        // value readable and a failed flush is not counted.
        ThrowIfFailing();
        inner.SetString(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        ThrowIfFailing();
        inner.SetFloat(key, value);
    }

    public void DeleteKey(string key)
    {
        ThrowIfFailing();
        inner.DeleteKey(key);
    }

    public void Flush()
    {
        ThrowIfFailing();
        inner.Flush();
    }

    private void ThrowIfFailing()
    {
        if (FailWrites)
        {
            throw new IOException("The disk is full.");
        }
    }
}
