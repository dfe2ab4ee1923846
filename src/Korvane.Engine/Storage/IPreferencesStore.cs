namespace Korvane.Engine.Storage;

/// <summary>
/// A key-value store of strings and floats. Changes live in memory until <see cref="Flush"/>
/// writes them; a key holds one kind of value at a time.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is a float).</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores <paramref name="value"/>; a key or value with a lone surrogate is refused with an <see cref="ArgumentException"/>, as no file could keep it exactly.</summary>
    void SetString(string key, string value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is a string).</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores <paramref name="value"/>; NaN and infinities are refused with an <see cref="ArgumentOutOfRangeException"/>.</summary>
    void SetFloat(string key, float value);

    void DeleteKey(string key);

    /// <summary>Writes every change so far to lasting storage.</summary>
    void Flush();
}
