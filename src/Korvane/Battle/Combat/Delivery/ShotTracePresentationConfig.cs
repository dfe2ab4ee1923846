using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>The look of a shot's trace. Units only reference it so far; its values come with the trace presenter.</summary>
[AssetType("ShotTracePresentationConfig")]
public sealed class ShotTracePresentationConfig : Asset
{
}
