using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>A tank's appearance. Only the shared appearance values exist so far; skins and animations come with the tank view.</summary>
[AssetType("TankAppearanceConfig")]
public sealed class TankAppearanceConfig : UnitPresentationConfig
{
}
