using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Engine.Core;

namespace Korvane.Engine.Storage;

/// <summary>
/// Preferences kept in <c>prefs.json</c> in a folder: a JSON object from each key to its string
/// or number. Read once when constructed; changes stay in memory until <see cref="Flush"/>.
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>Written first and then renamed over the file, so a crash mid-write leaves the last good file.</summary>
    public const string TemporaryFileName = FileName + ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly PreferenceTable table;

    public FilePreferencesStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = folder;
        Directory.CreateDirectory(folder);
        table = Read();
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public bool HasKey(string key) => table.HasKey(key);

    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetString(string key, string value) => table.SetString(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => table.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => table.SetFloat(key, value);

    public void DeleteKey(string key) => table.DeleteKey(key);

    public void Flush()
    {
        var temporary = Path.Combine(Folder, TemporaryFileName);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in table.Sorted)
                {
                    if (value is string text)
                    {
                        writer.WriteString(key, text);
                    }
                    else
                    {
                        // Written as the shortest text that reads back to the same float.
                        writer.WriteNumber(key, (float)value);
                    }
                }

                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, FilePath, overwrite: true);
    }

    private PreferenceTable Read()
    {
        if (!File.Exists(FilePath))
        {
            return new PreferenceTable();
        }

        // An I/O failure is not a damaged file: it reaches the caller.
        var bytes = File.ReadAllBytes(FilePath);
        var problem = TryParse(bytes, out var read);
        if (problem is null)
        {
            return read;
        }

        var kept = KeepAside();
        Log.Warning($"The preferences file could not be read ({problem}); it was kept as '{kept}' and the preferences start empty.");
        return new PreferenceTable();
    }

    /// <summary>Reads the file's bytes into <paramref name="read"/>; on failure says why.</summary>
    private static string? TryParse(byte[] bytes, out PreferenceTable read)
    {
        read = new PreferenceTable();
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "it is not UTF-8 text";
        }

        // A byte order mark from an editor is harmless.
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            return "it is not JSON: " + exception.Message;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        read.SetString(property.Name, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetSingle(out var number) && float.IsFinite(number):
                        read.SetFloat(property.Name, number);
                        break;
                    default:
                        return $"the value of '{property.Name}' is neither a string nor a float";
                }
            }
        }

        return null;
    }

    /// <summary>Renames the unreadable file aside (never deletes it) and returns its new path.</summary>
    private string KeepAside()
    {
        var stamp = RealWorldClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Folder, $"{FileName}.unreadable-{stamp}");
        var target = baseName;
        for (var counter = 1; File.Exists(target); counter++)
        {
            target = $"{baseName}-{counter}";
        }

        File.Move(FilePath, target);
        return target;
    }
}
