using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>One thing an impact does; the payload's exact type chooses its handler.</summary>
public abstract class CombatEffectPayloadConfig : Asset
{
}
