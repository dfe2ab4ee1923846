using Korvane.Battle.Units;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// Runtime stats for a test unit, so a rule test states the numbers it depends on instead of taking
/// a shipped unit's. Defaults: health 100, damage 10, range 2, magazine 3, cooldown 0.5 s, speed 1,
/// refresh 0.2 s.
/// </summary>
public static class TestStats
{
    public static UnitRuntimeStats Of(
        float maxHealth = 100f,
        float damage = 10f,
        float attackRange = 2f,
        int shotsBeforeReload = 3,
        float attackCooldown = 0.5f,
        float movementSpeed = 1f,
        float targetRefreshInterval = 0.2f) =>
        new(maxHealth, damage, attackRange, shotsBeforeReload, attackCooldown, movementSpeed, targetRefreshInterval);
}
