using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Assets;

/// <summary>
/// Reads asset files into objects of the class their <c>"$type"</c> names. Each reader has its
/// own options, whose reference converter collects every <see cref="AssetRef{T}"/> it reads.
/// </summary>
internal sealed partial class AssetReader
{
    public const string TypeMember = "$type";

    private readonly AssetTypeRegistry types;
    private readonly List<IAssetReference> collected = new();
    private readonly JsonSerializerOptions options;

    public AssetReader(AssetTypeRegistry types)
    {
        this.types = types;
        var resolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldContract.Apply, AddAssetTypes } };
        options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowOutOfOrderMetadataProperties = true,
            // Enums by name (numbers still read), so content files stay readable.
            Converters = { new AssetRefConverterFactory(collected), new JsonStringEnumConverter() },
        };
    }

    /// <summary>The asset in <paramref name="json"/> with the references it holds, or null after adding its errors.</summary>
    public Asset? Read(string relativePath, string json, List<string> errors, out IReadOnlyList<IAssetReference> references)
    {
        references = Array.Empty<IAssetReference>();
        if (!CheckHeader(relativePath, json, errors))
        {
            return null;
        }

        collected.Clear();
        try
        {
            var asset = JsonSerializer.Deserialize<Asset>(json, options)!;
            references = collected.ToArray();
            return asset;
        }
        catch (JsonException exception)
        {
            errors.Add($"{relativePath}: {Describe(exception)}");
        }
        catch (NotSupportedException exception)
        {
            // Also what the serializer throws for an embedded polymorphic value without "$type".
            errors.Add($"{relativePath}: {Describe(exception)}");
        }

        return null;
    }

    /// <summary>Checks the text is one JSON object whose "$type" names a registered class, for clear messages.</summary>
    private bool CheckHeader(string relativePath, string json, List<string> errors)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException exception)
        {
            errors.Add($"{relativePath}: malformed JSON: {Describe(exception)}");
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{relativePath}: an asset file must hold one JSON object, not {root.ValueKind}.");
                return false;
            }

            if (!root.TryGetProperty(TypeMember, out var discriminator))
            {
                errors.Add($"{relativePath}: the asset has no \"{TypeMember}\" member naming its asset type.");
                return false;
            }

            if (discriminator.ValueKind != JsonValueKind.String)
            {
                errors.Add($"{relativePath}: the \"{TypeMember}\" member must be a string naming the asset type.");
                return false;
            }

            var name = discriminator.GetString()!;
            if (!types.Types.ContainsKey(name))
            {
                errors.Add($"{relativePath}: unknown asset type '{name}' in \"{TypeMember}\".");
                return false;
            }
        }

        return true;
    }

    /// <summary>Lets "$type" choose among the registered classes wherever an <see cref="Asset"/> is read.</summary>
    private void AddAssetTypes(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Type != typeof(Asset))
        {
            return;
        }

        var polymorphism = new JsonPolymorphismOptions { TypeDiscriminatorPropertyName = TypeMember };
        foreach (var (discriminator, type) in types.Types)
        {
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, discriminator));
        }

        typeInfo.PolymorphismOptions = polymorphism;
    }

    /// <summary>The serializer's message with its position made one-based, as editors count.</summary>
    private static string Describe(Exception exception)
    {
        var text = exception.Message;
        long? line = null;
        long? position = null;
        string? path = null;
        var match = PositionSuffix().Match(text);
        if (match.Success)
        {
            text = text[..match.Index];
            line = long.Parse(match.Groups["line"].Value, CultureInfo.InvariantCulture);
            position = long.Parse(match.Groups["position"].Value, CultureInfo.InvariantCulture);
            path = match.Groups["path"].Success ? match.Groups["path"].Value : null;
        }
        else if (exception is JsonException { LineNumber: not null } json)
        {
            line = json.LineNumber;
            position = json.BytePositionInLine;
            path = json.Path;
        }

        if (line is null)
        {
            return text;
        }

        var at = string.IsNullOrEmpty(path) ? string.Empty : $", at {path}";
        return $"{text} (line {line + 1}, position {position + 1}{at})";
    }

    [GeneratedRegex(@"\s*(?:Path: (?<path>.*?) \| )?LineNumber: (?<line>\d+) \| BytePositionInLine: (?<position>\d+)\.?\s*$")]
    private static partial Regex PositionSuffix();
}
