using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvane.Utils;

/// <summary>
/// Reads and writes a vector as <c>{"x": 0, "y": 0, "z": 0}</c> in content files. A missing
/// component is 0; any other member is an error, like every unknown member of an asset.
/// </summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        VectorJsonReader.Read(ref reader, 3);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}
