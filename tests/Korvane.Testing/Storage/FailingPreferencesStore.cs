using System.Text;
using Korvane.Engine.Storage;

namespace Korvane.Testing.Storage;

/// <summary>
/// An in-memory store whose writes or flushes can be made to fail, like a full or vanished disk.
/// It keeps what each good flush wrote, so a test sees what a crash at any moment would leave. Like
/// the real stores it refuses what it could not write faithfully (lone surrogates, non-finite
/// numbers); <see cref="Plant"/> puts in any entry, as a store may hold from an older file.
/// Use it wherever a write that fails must leave the last good save intact.
/// </summary>
public sealed class FailingPreferencesStore : IPreferencesStore
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    private readonly List<Dictionary<string, object>> flushed = new();

    /// <summary>While true, every write and flush throws.</summary>
    public bool FailWrites { get; set; }

    /// <summary>How many more flushes succeed before every later one throws (changes still reach memory); null for no limit.</summary>
    public int? FlushesLeft { get; set; }

    public int FlushCount => flushed.Count;

    /// <summary>What each good flush wrote, oldest first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, object>> Flushed => flushed;

    public void Plant(string key, object value) => entries[key] = value;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ThrowIfFailing();
        try
        {
            _ = StrictUtf8.GetByteCount(value);
        }
        catch (EncoderFallbackException exception)
        {
            throw new ArgumentException($"Preference '{key}' holds a lone surrogate.", nameof(value), exception);
        }

        entries[key] = value;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var value) && value is float number ? number : defaultValue;

    public void SetFloat(string key, float value)
    {
        ThrowIfFailing();
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        }

        entries[key] = value;
    }

    public void DeleteKey(string key)
    {
        ThrowIfFailing();
        entries.Remove(key);
    }

    public void Flush()
    {
        ThrowIfFailing();
        if (FlushesLeft == 0)
        {
            throw new IOException("The disk is full.");
        }

        FlushesLeft--;

        flushed.Add(new Dictionary<string, object>(entries, StringComparer.Ordinal));
    }

    private void ThrowIfFailing()
    {
        if (FailWrites)
        {
            throw new IOException("The disk is full.");
        }
    }
}
