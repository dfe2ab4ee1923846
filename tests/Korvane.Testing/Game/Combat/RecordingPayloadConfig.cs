using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Combat;

/// <summary>A payload that only tells its handler it ran; no game handler serves it. <see cref="Content.CombatContent"/> registers it.</summary>
[AssetType("RecordingPayloadConfig")]
public sealed class RecordingPayloadConfig : CombatEffectPayloadConfig
{
}
