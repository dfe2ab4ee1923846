using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Combat.Effects;

/// <summary>A payload that only tells its handler it ran; no game handler serves it.</summary>
[AssetType("RecordingPayloadConfig")]
internal sealed class RecordingPayloadConfig : CombatEffectPayloadConfig
{
}
