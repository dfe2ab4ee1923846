using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Korvane.Engine.Storage;

/// <summary>
/// JSON for plain records: public fields in declaration order under their exact names, compact,
/// enums as numbers. A key missing from the text keeps the field's initial value; a malformed
/// text, a wrong kind of value or an out-of-range number throws <see cref="JsonException"/>.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,

        // Text stays readable in a save file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldContract.Apply } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options)
            ?? throw new JsonException($"The JSON text is null where a {typeof(T).Name} was expected.");
    }
}
