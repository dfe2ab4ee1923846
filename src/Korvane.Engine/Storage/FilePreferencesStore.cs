using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Engine.Core;

namespace Korvane.Engine.Storage;

/// <summary>
/// Preferences kept in <c>prefs.json</c> in a folder: a JSON object from each key to its string
/// or number. Read once when constructed; changes stay in memory until <see cref="Flush"/>.
/// A damaged file never stops the game: what cannot be read is kept aside and logged. A file that
/// cannot be reached at all (a folder in its place, no permission) is an I/O failure and throws.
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

    /// <summary>Creates the temporary file; tests put a failing stream here to play a full disk.</summary>
    internal Func<string, FileStream> CreateTemporaryFile { get; init; } = static path => ExclusiveFile.CreateNew(path);

    private string TemporaryPath => Path.Combine(Folder, TemporaryFileName);

    public bool HasKey(string key) => table.HasKey(key);

    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetString(string key, string value) => table.SetString(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => table.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => table.SetFloat(key, value);

    public void DeleteKey(string key) => table.DeleteKey(key);

    /// <summary>
    /// Writes a new temporary file, makes it lasting and renames it over the file. When any step
    /// fails the exception reaches the caller, the last good file stays and no partial file is left.
    /// </summary>
    public void Flush()
    {
        var content = Serialize();
        var temporary = TemporaryPath;
        try
        {
            using (var stream = CreateTemporaryFile(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
        }
        catch
        {
            // A folder planted under the temporary name is not ours to remove; anything else is.
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }

            throw;
        }

        FolderSync.Flush(Folder);
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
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

        return buffer.WrittenSpan.ToArray();
    }

    private PreferenceTable Read()
    {
        if (Directory.Exists(FilePath))
        {
            throw new IOException($"The preferences file '{FilePath}' is a folder; move it out of the way so the game can keep its preferences there.");
        }

        if (!File.Exists(FilePath))
        {
            return new PreferenceTable();
        }

        // An I/O failure is not a damaged file: it reaches the caller, saying which file.
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The preferences file '{FilePath}' cannot be read: {exception.Message}", exception);
        }

        var read = new PreferenceTable();
        var problem = TryParse(bytes, read, out var setAside);
        if (problem is not null)
        {
            var moved = MoveAside();
            Log.Warning($"The preferences file could not be read ({problem}); it was kept as '{moved}' and the preferences start empty.");
            return new PreferenceTable();
        }

        if (setAside.Count > 0)
        {
            // The next flush drops these entries from the file, so their raw text lives on in a copy.
            var copy = CopyAside(bytes);
            Log.Warning($"Some preferences could not be read ({string.Join("; ", setAside)}); the file was copied to '{copy}' and the other preferences were kept.");
        }

        return read;
    }

    /// <summary>
    /// Fills <paramref name="read"/> with every entry the store can hold and lists in
    /// <paramref name="setAside"/> each one it cannot; returns why the whole file is unreadable, or null.
    /// </summary>
    private static string? TryParse(byte[] bytes, PreferenceTable read, out List<string> setAside)
    {
        setAside = [];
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
                var problem = TryReadEntry(property, read);
                if (problem is not null)
                {
                    setAside.Add(problem);
                }
            }
        }

        return null;
    }

    /// <summary>Puts one entry into <paramref name="read"/>, or says which entry it is and why it cannot.</summary>
    private static string? TryReadEntry(JsonProperty property, PreferenceTable read)
    {
        if (!TryDecode(() => property.Name, out var key))
        {
            // The raw text is all there is to name it by.
            var entry = property.ToString();
            var rawKey = entry[..^property.Value.GetRawText().Length].TrimEnd().TrimEnd(':').TrimEnd();
            return $"the key {rawKey} holds a lone surrogate";
        }

        switch (property.Value.ValueKind)
        {
            case JsonValueKind.String:
                if (!TryDecode(() => property.Value.GetString()!, out var value))
                {
                    return $"'{key}' holds a lone surrogate";
                }

                read.SetString(key, value);
                return null;
            case JsonValueKind.Number when property.Value.TryGetSingle(out var number) && float.IsFinite(number):
                read.SetFloat(key, number);
                return null;
            case JsonValueKind.Number:
                return $"'{key}' is a number beyond a float";
            case JsonValueKind.True or JsonValueKind.False:
                return $"'{key}' is a boolean, neither a string nor a float";
            case JsonValueKind.Object:
                return $"'{key}' is an object, neither a string nor a float";
            case JsonValueKind.Array:
                return $"'{key}' is an array, neither a string nor a float";
            default:
                return $"'{key}' is null, neither a string nor a float";
        }
    }

    /// <summary>Decodes a JSON string; an escaped lone surrogate cannot become a string we could write back.</summary>
    private static bool TryDecode(Func<string> decode, out string text)
    {
        try
        {
            text = decode();
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }

        return PreferenceTable.IsWholeText(text);
    }

    /// <summary>Renames the unreadable file aside (never deletes it) and returns its new path.</summary>
    private string MoveAside()
    {
        var target = AsidePath();
        File.Move(FilePath, target);
        return target;
    }

    /// <summary>Writes a lasting copy of the file's <paramref name="bytes"/> beside it and returns its path.</summary>
    private string CopyAside(byte[] bytes)
    {
        var target = AsidePath();

        // Created new, so nothing already under this name (a planted link) is written through.
        using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        return target;
    }

    private string AsidePath()
    {
        var stamp = RealWorldClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Folder, $"{FileName}.unreadable-{stamp}");
        var target = baseName;
        for (var counter = 1; File.Exists(target) || Directory.Exists(target); counter++)
        {
            target = $"{baseName}-{counter}";
        }

        return target;
    }
}
