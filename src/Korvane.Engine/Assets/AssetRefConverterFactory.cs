using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvane.Engine.Assets;

/// <summary>
/// Reads and writes <see cref="AssetRef{T}"/> as a name. Every reference read is reported to
/// <see cref="Collector"/> so the database can resolve it afterwards, however deep it sits.
/// </summary>
internal sealed class AssetRefConverterFactory : JsonConverterFactory
{
    public AssetRefConverterFactory()
    {
    }

    public AssetRefConverterFactory(List<IAssetReference> collector)
    {
        Collector = collector;
    }

    public List<IAssetReference>? Collector { get; }

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var converterType = typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]);
        return (JsonConverter)Activator.CreateInstance(converterType, Collector)!;
    }

    private sealed class Converter<T> : JsonConverter<AssetRef<T>>
        where T : Asset
    {
        private readonly List<IAssetReference>? collector;

        public Converter(List<IAssetReference>? collector)
        {
            this.collector = collector;
        }

        // A null in the file is a reference to no asset, never a null field.
        public override bool HandleNull => true;

        public override AssetRef<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return AssetRef<T>.None;
            }

            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"A {typeof(T).Name} reference must be the asset's name (a string) or null.");
            }

            var reference = new AssetRef<T>(reader.GetString(), null);
            collector?.Add(reference);
            return reference;
        }

        public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options)
        {
            if (value.Name is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteStringValue(value.Name);
            }
        }
    }
}
