namespace Korvane.Engine.Storage;

/// <summary>
/// The in-memory entries shared by the stores: each key holds either a string or a float, and
/// setting one kind replaces the other.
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
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = value;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var value) && value is float number ? number : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);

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
}
