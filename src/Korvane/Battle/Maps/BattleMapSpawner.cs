using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Global;

namespace Korvane.Battle.Maps;

/// <summary>
/// Picks the map for the launch (the tutorial's own, else the current arena's), validates it, replaces the scene's placeholder map with an
/// instance of the chosen template and hands back the selection. Spawns at most once per scene.
/// </summary>
public sealed class BattleMapSpawner : Component
{
    private BattleMapRoot? spawnedRoot;

    /// <summary>Scene reference: the map is instantiated under it.</summary>
    public Transform? MapParent { get; set; }

    public BattleMapConfig? TutorialMap { get; set; }

    /// <summary>Scene reference: paints the chosen background.</summary>
    public BattleBackgroundView? BackgroundView { get; set; }

    public BattleBackgroundConfig? TutorialBackground { get; set; }

    /// <summary>Scene reference: the placeholder map placed in the scene.</summary>
    public GameObject? LegacyMapRoot { get; set; }

    public LegacyMapHandling LegacyMapHandling { get; set; } = LegacyMapHandling.Destroy;

    public BattleMapRoot? SpawnedRoot => spawnedRoot;

    private string Prefix => "BattleMapSpawner '" + GameObject.Name;

    /// <summary>The spawn with the mode of the pending launch request, which it consumes.</summary>
    public BattleMapSelection SpawnPending(BattleContext battle) => Spawn(BattleLaunchRequest.ConsumeRequired().Mode, battle);

    /// <summary>Spawns the map of <paramref name="mode"/> from the battle's content and hands the battle down to it.</summary>
    public BattleMapSelection Spawn(BattleLaunchMode mode, BattleContext battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        var scene = ValidateFor(mode);
        if (spawnedRoot is not null)
        {
            throw Invalid("' has already spawned a map.");
        }

        var (config, background) = Choose(mode, scene.Tutorial);
        config.Validate();
        background.Validate();

        // The placeholder goes first, so nothing of it is alive beside the new map.
        var legacy = scene.LegacyMapRoot;
        legacy.SetActive(false);
        if (LegacyMapHandling == LegacyMapHandling.Destroy)
        {
            GameObject.Destroy(legacy);
        }

        var content = battle.Content;
        scene.BackgroundView.Apply(background, content.Sprites);
        var template = config.RequireTemplate(content.Maps);
        var instance = template.Instantiate(scene.MapParent);
        var root = instance.GetComponent<BattleMapRoot>() ?? throw new InvalidOperationException("BattleMapConfig '" + config.Name + "' requires a BattleMapRoot prefab.");
        spawnedRoot = root;
        root.ValidateConfiguration(config.TrenchesEnabled);
        root.HandDown(battle);
        root.SetTrenchesEnabled(config.TrenchesEnabled);
        // The root's and the config's own checks above refuse a missing bunker or bunker config.
        if (root.LeftBunker is not { } leftBunker || root.RightBunker is not { } rightBunker
            || config.LeftBunkerConfig is not { } leftConfig || config.RightBunkerConfig is not { } rightConfig)
        {
            throw new InvalidOperationException("BattleMapConfig '" + config.Name + "' requires bunkers and bunker configs for both sides.");
        }

        leftBunker.Configure(leftConfig);
        rightBunker.Configure(rightConfig);
        root.SetWagonEnabled(config.WagonEnabled);
        return new BattleMapSelection(mode, config, background, root);
    }

    private CheckedScene ValidateFor(BattleLaunchMode mode)
    {
        var parent = MapParent ?? throw Invalid("' requires a map parent.");
        var tutorialMap = TutorialMap;
        if (mode == BattleLaunchMode.Tutorial && tutorialMap is null)
        {
            throw Invalid("' requires an explicit tutorial map.");
        }

        var tutorialBackground = TutorialBackground;
        if (BackgroundView is not { } backgroundView || (mode == BattleLaunchMode.Tutorial && tutorialBackground is null))
        {
            throw Invalid("' requires a background view and an explicit tutorial background.");
        }

        if (LegacyMapRoot is not { } legacy)
        {
            throw Invalid("' requires an explicit legacy map root.");
        }

        if (!legacy.Transform.IsChildOf(parent))
        {
            throw new InvalidOperationException("The legacy map root must be inside the configured map parent.");
        }

        if (!Enum.IsDefined(LegacyMapHandling))
        {
            throw Invalid("' contains an unsupported legacy map handling mode.");
        }

        // Both are known present for a tutorial launch by the checks above.
        (BattleMapConfig, BattleBackgroundConfig)? tutorial = null;
        if (mode == BattleLaunchMode.Tutorial && tutorialMap is not null && tutorialBackground is not null)
        {
            tutorialMap.Validate();
            tutorialBackground.Validate();
            if (!tutorialMap.TrenchesEnabled)
            {
                throw new InvalidOperationException("The first tutorial requires trenches.");
            }

            tutorial = (tutorialMap, tutorialBackground);
        }

        return new CheckedScene(parent, backgroundView, legacy, tutorial);
    }

    private (BattleMapConfig Map, BattleBackgroundConfig Background) Choose(BattleLaunchMode mode, (BattleMapConfig, BattleBackgroundConfig)? tutorial) => mode switch
    {
        BattleLaunchMode.Tutorial => tutorial ?? throw Invalid("' requires an explicit tutorial map."),
        BattleLaunchMode.Normal => CurrentArena(),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown battle launch mode."),
    };

    /// <summary>Read at the spawn, so a battle is always fought where the player's trophies place them.</summary>
    private static (BattleMapConfig Map, BattleBackgroundConfig Background) CurrentArena()
    {
        var player = G.Player ?? throw new InvalidOperationException("BattleMapSpawner requires an initialized player progression service.");
        return player.GetCurrentArena() is { Map: { } map, Background: { } background }
            ? (map, background)
            : throw new InvalidOperationException("The current arena requires a battle map and a battle background.");
    }

    private InvalidOperationException Invalid(string tail) => new(Prefix + tail);

    /// <summary>The spawner's references checked for one launch; the tutorial's map and background only for a tutorial launch.</summary>
    private sealed record CheckedScene(
        Transform MapParent,
        BattleBackgroundView BackgroundView,
        GameObject LegacyMapRoot,
        (BattleMapConfig Map, BattleBackgroundConfig Background)? Tutorial);
}
