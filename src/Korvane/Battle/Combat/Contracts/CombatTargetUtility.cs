using System.Diagnostics.CodeAnalysis;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Contracts;

public static class CombatTargetUtility
{
    /// <summary>
    /// Whether a target can still be chosen or hit. Every combat query uses this rather than
    /// <see cref="ICombatTarget.IsAlive"/> alone, because a destroyed scene object may still be listed.
    /// </summary>
    public static bool IsAvailable([NotNullWhen(true)] ICombatTarget? target)
    {
        if (target is null)
        {
            return false;
        }

        if (target is Component { IsDestroyed: true })
        {
            return false;
        }

        return target.IsAlive;
    }
}
