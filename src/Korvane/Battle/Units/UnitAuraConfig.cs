using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>An effect a unit spreads to nearby allies. Units only reference it so far; its values come with the aura system.</summary>
[AssetType("UnitAuraConfig")]
public sealed class UnitAuraConfig : Asset
{
}
