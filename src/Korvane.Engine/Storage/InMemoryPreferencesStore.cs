namespace Korvane.Engine.Storage;

/// <summary>A preferences store that lives only as long as the process; for tests and the headless host.</summary>
public sealed class InMemoryPreferencesStore : IPreferencesStore
{
    private readonly PreferenceTable table = new();

    /// <summary>How many times <see cref="Flush"/> was called, so tests can check that callers flush.</summary>
    public int FlushCount { get; private set; }

    public bool HasKey(string key) => table.HasKey(key);

    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetString(string key, string value) => table.SetString(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => table.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => table.SetFloat(key, value);

    public void DeleteKey(string key) => table.DeleteKey(key);

    public void Flush() => FlushCount++;
}
