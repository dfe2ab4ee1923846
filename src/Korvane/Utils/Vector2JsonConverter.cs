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
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A vector must be an object with the members \"x\" and \"y\".");
        }

        var result = Vector2.Zero;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return result;
            }

            var member = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"The vector member \"{member}\" must be a number.");
            }

            var value = reader.GetSingle();
            switch (member)
            {
                case "x":
                    result.X = value;
                    break;
                case "y":
                    result.Y = value;
                    break;
                default:
                    throw new JsonException($"A vector has no member \"{member}\"; it takes \"x\" and \"y\".");
            }
        }

        throw new JsonException("The vector object is not closed.");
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
