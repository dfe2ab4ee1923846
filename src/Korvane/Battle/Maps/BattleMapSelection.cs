/*
 * Carries the result of BattleMapSpawner.Spawn, which creates it last, once the map instance is
 * validated and its bunkers and wagon are configured.
 */
using Korvane.Battle.Modes;

namespace Korvane.Battle.Maps;

/// <summary>What the spawner chose and spawned for one battle.</summary>
public sealed class BattleMapSelection
{
    public BattleMapSelection(BattleLaunchMode mode, BattleMapConfig config, BattleBackgroundConfig background, BattleMapRoot root)
    {
        // Stored without a check; Spawn has already thrown for a mode other than Tutorial or
        // Normal.
        Mode = mode;
        Config = config ?? throw new ArgumentNullException(nameof(config));
        Background = background ?? throw new ArgumentNullException(nameof(background));
        Root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public BattleLaunchMode Mode { get; }

    public BattleMapConfig Config { get; }

    public BattleBackgroundConfig Background { get; }

    /// <summary>The spawned map instance.</summary>
    public BattleMapRoot Root { get; }
}
