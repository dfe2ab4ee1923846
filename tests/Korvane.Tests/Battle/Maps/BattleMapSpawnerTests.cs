/*
 * Checks that the map spawner swaps a placeholder map for a configured one, hands the battle to
 * its parts and dresses the background. The constructor loads the main menu scene for its services
 * and then a small scene with a parent object, a legacy map inside it and a fully set up spawner.
 * Tests call Spawn in normal mode, which follows the player's current arena, or in tutorial mode,
 * which uses the map and background set on the spawner. The fault cases each spoil one setting
 * before the call.
 */
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Maps;

public sealed class BattleMapSpawnerTests : IDisposable
{
    // A returning player in the second arena, whose services come with the main menu and outlive it.
    private readonly SceneFixture scene = new(KorvaneGame.Configure, SecondArenaPlayer());

    // The battle the map is handed to; it never wakes here, as nothing in these scenes starts.
    private readonly BattleContext battle = new() { Content = GameContent.Current };
    /// <summary>
    /// Assigned in the scene callback that the constructor runs, so both fields are set before a
    /// test begins.
    /// </summary>
    private BattleMapSpawner spawner = null!;
    private GameObject legacy = null!;

    /// <summary>
    /// The main menu must load and step first, because it brings the services that normal mode
    /// reads, such as the player's progression. The spawner's scene is loaded afterwards.
    /// </summary>
    public BattleMapSpawnerTests()
    {
        scene.LoadScene(Korvane.Scenes.MainMenuScene.Name);
        scene.Step();
        scene.LoadScene("SpawnerField", () =>
        {
            var parent = new GameObject("maps");
            legacy = GameObject.CreateChild("legacy_map", parent.Transform);
            spawner = new GameObject("spawner").AddComponent<BattleMapSpawner>();
            // A complete and valid setup, so each fault case has to break just one thing. The
            // legacy map is a child of this parent, as the spawner demands.
            spawner.MapParent = parent.Transform;
            spawner.LegacyMapRoot = legacy;
            spawner.TutorialMap = Map("map_tutorial");
            spawner.BackgroundView = BattleBackgroundLayout.Build("background");
            spawner.TutorialBackground = Background("background_tutorial");
        });
        scene.Step();
    }

    [Fact]
    public void Spawning_replaces_the_placeholder_with_a_configured_instance_of_the_template()
    {
        var selection = spawner.Spawn(BattleLaunchMode.Normal, battle);
        scene.Step(0);

        var root = selection.Root;
        Assert.Same(spawner.SpawnedRoot, root);
        // The instance carries the name of the map template, not that of the config map_arena_2,
        // whose bunker settings it receives.
        Assert.Equal("map_three_trenches", root.GameObject.Name);
        Assert.Same(spawner.MapParent, root.Transform.Parent);
        Assert.False(legacy.ActiveSelf);
        // Either state is accepted because destruction is requested first and completed later.
        // Being inactive, the placeholder is already hidden in the meantime.
        Assert.True(legacy.IsDestroying || legacy.IsDestroyed);
        Assert.Equal(3, root.TrenchesLeftToRight.Count);
        // Bunkers, trenches and trench views must all share the very battle passed to Spawn, so
        // the checks compare identity.
        Assert.All(new[] { root.LeftBunker!.Battle, root.RightBunker!.Battle }, given => Assert.Same(battle, given));
        Assert.All(root.TrenchesLeftToRight, trench => Assert.Same(battle, trench.Battle));
        Assert.All(root.TrenchViewsLeftToRight, view => Assert.Same(battle, view.Battle));
        Assert.True(root.Wagon!.GameObject.ActiveSelf);
        Assert.Same(Map("map_arena_2").LeftBunkerConfig, root.LeftBunker!.Config);
        Assert.Equal(BattleLaunchMode.Normal, selection.Mode);
        Assert.Same(Background("background_mud"), selection.Background);
        // Ties the result to the player's current arena, so the background is shown to follow
        // progression and not only to match a name.
        Assert.Same(G.Player!.GetCurrentArena()!.Background, selection.Background);
        var view = spawner.BackgroundView!;
        Assert.Equal(new[] { "sky_mud", "hills_mud", "ground_mud" }, new[] { view.SkyRenderer, view.BackgroundRenderer, view.GroundRenderer }.Select(layer => layer!.Sprite?.Name));
        Assert.Equal(new[] { "border_mud", "border_mud" }, view.BorderRenderers.Select(layer => layer.Sprite?.Name));
    }

    [Fact]
    public void The_tutorial_map_switches_its_wagon_off_and_a_second_spawn_is_refused()
    {
        // Disable keeps the legacy map alive but inactive, unlike the handling in the test above,
        // which destroys it.
        spawner.LegacyMapHandling = LegacyMapHandling.Disable;

        var selection = spawner.Spawn(BattleLaunchMode.Tutorial, battle);

        Assert.False(selection.Root.Wagon!.GameObject.ActiveSelf);
        Assert.False(legacy.ActiveSelf);
        Assert.False(legacy.IsDestroying);
        // The refusal does not depend on the mode: the first spawn was for the tutorial and this
        // one is normal. One spawner serves one map.
        var again = Assert.Throws<InvalidOperationException>(() => spawner.Spawn(BattleLaunchMode.Normal, battle));
        Assert.Equal("BattleMapSpawner 'spawner' has already spawned a map.", again.Message);
    }

    [Theory]
    [InlineData("no parent", "BattleMapSpawner 'spawner' requires a map parent.")]
    [InlineData("no tutorial map", "BattleMapSpawner 'spawner' requires an explicit tutorial map.")]
    [InlineData("no background view", "BattleMapSpawner 'spawner' requires a background view and an explicit tutorial background.")]
    [InlineData("no tutorial background", "BattleMapSpawner 'spawner' requires a background view and an explicit tutorial background.")]
    [InlineData("no progression", "BattleMapSpawner requires an initialized player progression service.")]
    [InlineData("no legacy map", "BattleMapSpawner 'spawner' requires an explicit legacy map root.")]
    [InlineData("legacy elsewhere", "The legacy map root must be inside the configured map parent.")]
    [InlineData("odd handling", "BattleMapSpawner 'spawner' contains an unsupported legacy map handling mode.")]
    public void Spawner_faults_stop_before_anything_changes(string fault, string message)
    {
        // Tutorial mode is the default here because the tutorial map and background are needed for
        // it. The progression case switches to normal mode, where the player's arena is looked up.
        var mode = BattleLaunchMode.Tutorial;
        switch (fault)
        {
            case "no parent": spawner.MapParent = null; break;
            case "no tutorial map": spawner.TutorialMap = null; break;
            case "no background view": spawner.BackgroundView = null; break;
            case "no tutorial background": spawner.TutorialBackground = null; break;
            case "no progression":
                GameObject.Destroy(G.Bootstrap!.GameObject);
                // The step lets the destruction of the bootstrap object finish, so the progression
                // service is gone when Spawn asks for it.
                scene.Step();
                mode = BattleLaunchMode.Normal;
                break;
            case "no legacy map": spawner.LegacyMapRoot = null; break;
            // The spawner's own object was created without a parent, so it lies outside the map
            // parent.
            case "legacy elsewhere": spawner.LegacyMapRoot = spawner.GameObject; break;
            // Reached only by the odd handling case; 9 is not a defined handling mode.
            default: spawner.LegacyMapHandling = (LegacyMapHandling)9; break;
        }

        var failure = Assert.Throws<InvalidOperationException>(() => spawner.Spawn(mode, battle));

        Assert.Equal(message, failure.Message);
        // Uses the test's own reference, since the spawner's legacy root may be null or another
        // object by now. An active placeholder and no spawned root show that the checks run before
        // any change.
        Assert.True(legacy.ActiveSelf);
        Assert.Null(spawner.SpawnedRoot);
    }

    [Fact]
    public void Switching_trenches_off_hides_them_and_empties_the_list()
    {
        var root = spawner.Spawn(BattleLaunchMode.Normal, battle).Root;
        // Taken before the switch, because the public list is empty afterwards while the trench
        // objects still exist and have to be checked.
        var trenches = root.TrenchArray!;

        root.SetTrenchesEnabled(false);

        Assert.Empty(root.TrenchesLeftToRight);
        Assert.All(trenches, trench => Assert.False(trench!.GameObject.ActiveSelf));
        // Removing the wagon shows that changing its state without one throws, with the map's name
        // in the message, instead of being ignored.
        root.Wagon = null;
        var failure = Assert.Throws<InvalidOperationException>(() => root.SetWagonEnabled(true));
        Assert.Equal("BattleMapRoot 'map_three_trenches' requires a wagon before its state can be changed.", failure.Message);
    }

    [Fact]
    public void An_unknown_launch_mode_is_out_of_range()
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => spawner.Spawn((BattleLaunchMode)4, battle));

        Assert.Equal("mode", failure.ParamName);
    }

    /// <summary>
    /// xUnit calls this after each test, which closes the scenes that test's constructor opened.
    /// </summary>
    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The save is written before the game starts, so progression loads it as usual. The 300
    /// trophies place the player in the second arena, on which the expected map_arena_2 and mud
    /// background depend.
    /// </summary>
    private static Korvane.Engine.Storage.InMemoryPreferencesStore SecondArenaPlayer()
    {
        var store = new Korvane.Engine.Storage.InMemoryPreferencesStore();
        store.SetString(Korvane.Meta.Save.PlayerSaveData.PlayerDataKey, """{"completedTutorialIds":["battle.first"],"trophies":300}""");
        return store;
    }

    /// <summary>
    /// Returns the object held by the current content database, which is why tests can compare
    /// configs by identity.
    /// </summary>
    private static BattleMapConfig Map(string name) => GameContent.Current.Database.Get<BattleMapConfig>(name);

    private static BattleBackgroundConfig Background(string name) => GameContent.Current.Database.Get<BattleBackgroundConfig>(name);
}
