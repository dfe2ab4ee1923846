namespace Korvane.Engine.Assets;

/// <summary>
/// The game looks up an asset of this class by <see cref="Name"/>, so a complete content folder
/// without it fails to load instead of failing where the game first asks for it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RequiredAssetAttribute : Attribute
{
    public RequiredAssetAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The asset's name, its file name without the extension.</summary>
    public string Name { get; }
}
