/*
 * Connects a spawn payload to the area system: Apply reads the area config from the payload and
 * passes it on with the impact context.
 */
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>Spawns the payload's area at the impact.</summary>
public sealed class SpawnPersistentAreaDamagePayloadHandler : ICombatEffectPayloadHandler
{
    private readonly PersistentAreaDamageSystem persistentAreas;

    public SpawnPersistentAreaDamagePayloadHandler(PersistentAreaDamageSystem persistentAreas)
    {
        ArgumentNullException.ThrowIfNull(persistentAreas);
        this.persistentAreas = persistentAreas;
    }

    public Type PayloadType => typeof(SpawnPersistentAreaDamagePayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        var config = (SpawnPersistentAreaDamagePayloadConfig)payload;
        // Repeats the check of ValidateBeforeUse, so a payload without an area throws before
        // anything is spawned.
        var area = config.Area ?? throw config.MissingArea();
        persistentAreas.Spawn(area, context);
    }
}
