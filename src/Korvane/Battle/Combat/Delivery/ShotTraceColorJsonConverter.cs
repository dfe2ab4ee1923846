/*
 * Converts a colour between a JSON object and the engine's `Color`, for the field of
 * `ShotTracePresentationConfig` that names this converter. Reading gathers the channels as floats
 * in whatever order they come and builds the colour only at the closing brace. Writing emits all
 * four channels in the same form, so its output can be read back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// Reads a trace colour as <c>{"r": 1, "g": 0.85, "b": 0.45, "a": 1}</c>, each between 0 and 1.
/// A missing channel is 0, a missing alpha 1; any other member is an error.
/// </summary>
internal sealed class ShotTraceColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A colour must be an object with the members \"r\", \"g\", \"b\" and \"a\".");
        }

        float r = 0f, g = 0f, b = 0f, a = 1f;
        while (reader.Read())
        {
            // Each pass consumes a name and its value, and a nested object is refused below, so
            // this brace can only be the colour's own. Returning here leaves the reader on it, as
            // the serializer requires.
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return Color.FromFloats(r, g, b, a);
            }

            var member = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"The colour member \"{member}\" must be a number.");
            }

            var value = reader.GetSingle();
            // Tested before the name is looked up: {"x": 2} fails for its range, {"x": 0.5} for
            // its name.
            if (!(value >= 0f && value <= 1f))
            {
                throw new JsonException($"The colour member \"{member}\" must lie between 0 and 1.");
            }

            // Names match by exact case, so "R" is refused; a repeated member overwrites the
            // earlier value.
            switch (member)
            {
                case "r":
                    r = value;
                    break;
                case "g":
                    g = value;
                    break;
                case "b":
                    b = value;
                    break;
                case "a":
                    a = value;
                    break;
                default:
                    throw new JsonException($"A colour has no member \"{member}\"; it takes \"r\", \"g\", \"b\" and \"a\".");
            }
        }

        throw new JsonException("The colour object is not closed.");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        // Dividing by 255 maps 255 to 1 and 51 to 0.2, within the range `Read` accepts.
        writer.WriteNumber("r", value.R / 255f);
        writer.WriteNumber("g", value.G / 255f);
        writer.WriteNumber("b", value.B / 255f);
        writer.WriteNumber("a", value.A / 255f);
        writer.WriteEndObject();
    }
}
