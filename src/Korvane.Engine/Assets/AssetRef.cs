using System.Text.Json.Serialization;

namespace Korvane.Engine.Assets;

/// <summary>
/// A reference from one asset to another, written in JSON as the other asset's name (or null for
/// none). The database resolves every reference once all files are read.
/// </summary>
[JsonConverter(typeof(AssetRefConverterFactory))]
public sealed class AssetRef<T> : IAssetReference
    where T : Asset
{
    private T? value;

    internal AssetRef(string? name, T? value)
    {
        Name = name;
        this.value = value;
    }

    /// <summary>A reference to no asset; a default for fields the file may leave out.</summary>
    public static AssetRef<T> None { get; } = new(null, null);

    /// <summary>The referenced asset's name; null for none.</summary>
    public string? Name { get; }

    /// <summary>Whether this refers to an asset at all.</summary>
    public bool HasValue => Name is not null;

    /// <summary>The referenced asset. Throws for none or when the reference is not resolved.</summary>
    public T Value => value ?? throw new InvalidOperationException(Name is null
        ? $"This {typeof(T).Name} reference refers to no asset."
        : $"The {typeof(T).Name} reference '{Name}' is not resolved; only references read by an AssetDatabase are.");

    Type IAssetReference.AssetType => typeof(T);

    /// <summary>A resolved reference to <paramref name="asset"/>, for code that builds assets without a file.</summary>
    public static AssetRef<T> To(T asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return new AssetRef<T>(asset.Name, asset);
    }

    public override string ToString() => Name is null ? $"{typeof(T).Name} (none)" : $"{typeof(T).Name} '{Name}'";

    void IAssetReference.Resolve(Asset asset) => value = (T)asset;
}
