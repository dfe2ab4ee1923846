namespace Korvane.Engine.Assets;

/// <summary>The untyped side of an <see cref="AssetRef{T}"/>, for the database to resolve it.</summary>
internal interface IAssetReference
{
    string? Name { get; }

    Type AssetType { get; }

    void Resolve(Asset asset);
}
