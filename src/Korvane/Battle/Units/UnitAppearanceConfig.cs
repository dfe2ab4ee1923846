using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>A soldier's appearance. Only the shared appearance values exist so far; skins and animations come with the soldier view.</summary>
[AssetType("UnitAppearanceConfig")]
public sealed class UnitAppearanceConfig : UnitPresentationConfig
{
}
