using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>What a hit does where it lands. Units only reference it so far; its payloads come with the combat effect system.</summary>
[AssetType("CombatImpactConfig")]
public sealed class CombatImpactConfig : Asset
{
}
