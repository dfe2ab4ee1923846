using System.Numerics;
using System.Text.Json;

namespace Korvane.Utils;

/// <summary>
/// The one reader behind the vector converters: an object of named number members, a missing one
/// 0, any other member an error, like every unknown member of an asset.
/// </summary>
internal static class VectorJsonReader
{
    /// <summary>Reads <c>x</c>, <c>y</c> and, with three <paramref name="dimensions"/>, <c>z</c>.</summary>
    public static Vector3 Read(ref Utf8JsonReader reader, int dimensions)
    {
        var members = dimensions == 3 ? "\"x\", \"y\" and \"z\"" : "\"x\" and \"y\"";
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A vector must be an object with the members {members}.");
        }

        var result = Vector3.Zero;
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
                case "z" when dimensions == 3:
                    result.Z = value;
                    break;
                default:
                    throw new JsonException($"A vector has no member \"{member}\"; it takes {members}.");
            }
        }

        throw new JsonException("The vector object is not closed.");
    }
}
