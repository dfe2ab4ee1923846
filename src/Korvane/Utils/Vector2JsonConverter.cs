using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvane.Utils;

/// <summary>
/// Reads and writes a vector as <c>{"x": 0, "y": 0}</c> in content files. A missing component is
/// 0; any other member is an error, like every unknown member of an asset.
/// </summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var read = VectorJsonReader.Read(ref reader, 2);
        return new Vector2(read.X, read.Y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}
