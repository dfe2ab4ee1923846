namespace Korvane.Engine.Assets;

/// <summary>How much of a game's content one load holds, and so which checks it can make.</summary>
public enum ContentScope
{
    /// <summary>A few assets (a test fixture, a tool): each is read, resolved and validated on its own.</summary>
    Subset = 0,

    /// <summary>
    /// All of the game's content: also every <see cref="RequiredAssetAttribute"/> name and every
    /// asset's <see cref="Asset.ValidateBeforeUse()"/> and <see cref="Asset.ValidateBeforeUse(AssetDatabase)"/>.
    /// </summary>
    Complete = 1,
}
