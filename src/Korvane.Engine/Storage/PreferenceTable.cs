namespace Korvane.Engine.Storage;

/// <summary>
/// The in-memory entries shared by the stores: each key holds either a string or a float, and
/// setting one kind replaces the other. Only what a JSON file keeps exactly gets in.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    /// <summary>The entries sorted by key, so a written file does not depend on edit history.</summary>
    public IEnumerable<KeyValuePair<string, object>> Sorted => entries.OrderBy(static pair => pair.Key, StringComparer.Ordinal);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        RequireWholeKey(key);
        ArgumentNullException.ThrowIfNull(value);

        // A lone surrogate has no UTF-8 form: written out it would silently become U+FFFD.
        if (!IsWholeText(value))
        {
            throw new ArgumentException($"Preference '{key}' must be whole Unicode text; it holds a lone surrogate.", nameof(value));
        }

        entries[key] = value;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var value) && value is float number ? number : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        RequireWholeKey(key);

        // JSON has no NaN or infinity; refusing here keeps a bad value from failing a later flush.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        }

        entries[key] = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries.Remove(key);
    }

    /// <summary>Whether <paramref name="text"/> pairs every surrogate, so UTF-8 can hold it as it is.</summary>
    public static bool IsWholeText(string text)
    {
        for (var index = 0; index < text.Length; index++)
        {
            if (char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            {
                index++;
            }
            else if (char.IsSurrogate(text[index]))
            {
                return false;
            }
        }

        return true;
    }

    private static void RequireWholeKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWholeText(key))
        {
            throw new ArgumentException("A preference key must be whole Unicode text; this one holds a lone surrogate.", nameof(key));
        }
    }
}
