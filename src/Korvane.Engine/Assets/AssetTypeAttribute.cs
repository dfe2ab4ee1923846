namespace Korvane.Engine.Assets;

/// <summary>Names the <c>"$type"</c> value that selects this asset class in a content file.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AssetTypeAttribute : Attribute
{
    public AssetTypeAttribute(string discriminator)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(discriminator);
        Discriminator = discriminator;
    }

    public string Discriminator { get; }
}
