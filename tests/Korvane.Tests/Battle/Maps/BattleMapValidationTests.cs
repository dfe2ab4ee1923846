/*
 * Checks that broken map data is refused with an exact message, along two paths. Asset faults go
 * through LoadMap, which lays a JSON override over a valid map and loads it together with its
 * supporting configs. Template faults skip the asset loader: the test builds a BattleMapRoot with
 * FreshRoot, breaks one thing in it and calls ValidateConfiguration directly. The constructor
 * swaps in global game content that also holds the test template, so that mapPrefab can be
 * resolved by name, and Dispose puts the shipped content back.
 */
using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Trenches;
using Korvane.Engine.Assets;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Maps;

public sealed class BattleMapValidationTests : IDisposable
{
    /// <summary>
    /// Registered as the template's name, used as mapPrefab in LoadMap and spelled out in the
    /// expected messages below, so a rename has to reach those strings too.
    /// </summary>
    private const string TemplateName = "test_map_template";

    // The test maps name a template of their own; the shipped content plus that template serves every test here.
    private static readonly Lazy<GameContent> WithTestTemplate = new(() => GameContent.Create(
        GameContent.Current.Database,
        content => content.Maps.Register(BattleMapTemplateBuilder.Create(TemplateName, new[] { -5f, 5f }, content))));

    /// <summary>
    /// Value is evaluated before Replace runs, so on first use the lazy factory reads the database
    /// that was current before the swap. xUnit builds a new instance for each case, so the swap is
    /// repeated while the content is built once.
    /// </summary>
    public BattleMapValidationTests() => GameContent.Replace(WithTestTemplate.Value);

    /// <summary>
    /// Replace changes static state that outlives this instance, so it has to be undone after each
    /// case.
    /// </summary>
    public void Dispose() => GameContent.RestoreShipped();

    /// <summary>
    /// The wagon row also disables the wagon, which shows that its bounds are checked even when it
    /// is not used. The last two rows have equal limits (x 5 and 5, then y 1 and 1), so a target
    /// area of zero width or depth is refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{"id": " "}""", "BattleMapConfig 'test_map' requires a stable id.")]
    [InlineData("""{"mapPrefab": "no_such_template"}""", "BattleMapConfig 'test_map' requires a BattleMapRoot prefab.")]
    [InlineData("""{"rightBunkerConfig": null}""", "BattleMapConfig 'test_map' requires bunker configs for both sides.")]
    [InlineData("""{"botConfig": null}""", "BattleMapConfig 'test_map' requires a BattleBotConfig.")]
    [InlineData("""{"matchConfig": null}""", "BattleMapConfig 'test_map' requires a BattleMatchConfig.")]
    [InlineData("""{"matchConfig": "bad_match"}""", "BattleMatchConfig 'bad_match' contains invalid values.")]
    [InlineData("""{"energyConfigOverride": "bad_energy"}""", "BattleEnergyConfig 'bad_energy' contains invalid values.")]
    [InlineData("""{"cameraLeftBound": 24}""", "BattleMapConfig 'test_map' requires ordered camera bounds.")]
    [InlineData("""{"wagonMinimumX": 20, "wagonEnabled": false}""", "BattleMapConfig 'test_map' requires ordered wagon bounds.")]
    [InlineData("""{"skillTargetArea": null}""", "BattleMapConfig 'test_map' requires a skill target area.")]
    [InlineData("""{"skillTargetArea": {"minimum": {"x": 5, "y": -1}, "maximum": {"x": 5, "y": 1}}}""", "Battlefield target area requires ordered XZ bounds.")]
    [InlineData("""{"skillTargetArea": {"minimum": {"x": -5, "y": 1}, "maximum": {"x": 5, "y": 1}}}""", "Battlefield target area requires ordered XZ bounds.")]
    public void A_map_asset_fault_is_reported_with_its_message(string overridesJson, string message)
    {
        var failure = Assert.Throws<AssetLoadException>(() => LoadMap(overridesJson));

        // One entry must hold both the file name and the message; other entries are tolerated. A
        // fault in bad_match or bad_energy is therefore also expected under test_map.json, the map
        // that refers to it.
        Assert.Contains(failure.Errors, error => error.Contains("test_map.json", StringComparison.Ordinal) && error.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("sky")]
    [InlineData("ground")]
    public void A_background_needs_all_four_sprites(string missing)
    {
        // All four sprites are present at first, so the removed one is the only fault. No id is
        // given: the 'test_background' in the message comes from the file name.
        var members = new JsonObject { ["$type"] = "BattleBackgroundConfig", ["sky"] = "s", ["background"] = "b", ["border"] = "r", ["ground"] = "g" };
        members.Remove(missing);

        var failure = Assert.Throws<AssetLoadException>(() =>
            TestAssets.Load(new[] { ("backgrounds/test_background.json", members.ToJsonString()) }));

        Assert.Contains(failure.Errors, error => error.Contains("BattleBackgroundConfig 'test_background' requires sky, background, border and ground sprites.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows that the base map built by LoadMap is valid, so the failures in the theory above come
    /// from their overrides.
    /// </summary>
    [Fact]
    public void A_valid_map_asset_loads_and_reports_its_override()
    {
        var map = LoadMap("""{"energyConfigOverride": "good_energy"}""");

        Assert.True(map.HasEnergyConfigOverride);
        // The 2 comes from the two trench positions, -5 and 5, given to the template builder.
        // Getting this far also shows that mapPrefab led to the template in the swapped content.
        Assert.Equal(2, map.RequireTemplate().Inert.GetComponent<BattleMapRoot>()!.TrenchesLeftToRight.Count);
    }

    [Theory]
    [InlineData("root inactive", "BattleMapRoot 'test_map_template' must be active in its prefab.")]
    [InlineData("one bunker twice", "BattleMapRoot 'test_map_template' requires distinct bunkers for both sides.")]
    [InlineData("bunker sides swapped", "BattleMapRoot 'test_map_template' bunker sides do not match their map slots.")]
    [InlineData("bunker outside", "BattleMapRoot 'test_map_template' field 'rightBunker' must reference an object inside the map root.")]
    [InlineData("one units root", "BattleMapRoot 'test_map_template' requires distinct unit roots for both sides.")]
    [InlineData("no spawn layout", "BattleMapRoot 'test_map_template' requires distinct spawn layouts for both sides.")]
    [InlineData("layout outside", "BattleMapRoot 'test_map_template' field 'leftSpawnPointLayout' must reference an object inside the map root.")]
    [InlineData("broken layout", "SpawnPointLayout 'left_spawns' requires a positive point count and spacing.")]
    [InlineData("no wagon renderer", "BattleMapRoot 'test_map_template' requires wagon and wagon renderer references.")]
    [InlineData("renderer elsewhere", "BattleMapRoot 'test_map_template' wagon renderer must be on the wagon object.")]
    [InlineData("no trenches", "BattleMapRoot 'test_map_template' requires active trenches ordered from left to right.")]
    [InlineData("null trench", "Map trench at index 1 is null.")]
    [InlineData("trench twice", "Map trenches contain duplicate 'trench_1'.")]
    [InlineData("inactive trench", "Map trench 'trench_2' is disabled and cannot be part of the active trench list.")]
    [InlineData("trench outside", "BattleMapRoot 'test_map_template' field 'trenchesLeftToRight[1]' must reference an object inside the map root.")]
    [InlineData("same x", "Map trenches must be ordered from leftmost to rightmost.")]
    public void A_map_template_fault_is_reported_with_its_message(string fault, string message)
    {
        // Two separate hierarchies from the same builder: root is the one validated, other only
        // lends objects that lie outside it.
        var root = FreshRoot();
        var other = FreshRoot();
        // Writes to trenches[1] below have to reach the root, so this relies on the property
        // handing out its own array and not a copy.
        var trenches = root.TrenchArray!;
        switch (fault)
        {
            case "root inactive": root.GameObject.SetActive(false); break;
            // The right slot now also holds a bunker of the wrong side, so the expected message
            // depends on distinctness being checked before sides.
            case "one bunker twice": root.RightBunker = root.LeftBunker; break;
            case "bunker sides swapped": (root.LeftBunker, root.RightBunker) = (root.RightBunker, root.LeftBunker); break;
            // The borrowed bunker comes from the same slot of the other root, so it is distinct
            // and on the right side; only its place in the hierarchy is wrong.
            case "bunker outside": root.RightBunker = other.RightBunker; break;
            case "one units root": root.RightUnitsRoot = root.LeftUnitsRoot; break;
            case "no spawn layout": root.RightSpawnPointLayout = null; break;
            case "layout outside": root.LeftSpawnPointLayout = other.LeftSpawnPointLayout; break;
            case "broken layout": root.LeftSpawnPointLayout!.Spacing = 0f; break;
            case "no wagon renderer": root.WagonRenderer = null; break;
            // The bunker lies inside the map root, so the renderer is present and in the hierarchy
            // but not on the wagon.
            case "renderer elsewhere": root.WagonRenderer = root.LeftBunker!.GameObject.AddComponent<Engine.Rendering.SpriteRenderer>(); break;
            case "no trenches": root.TrenchArray = Array.Empty<TrenchActor?>(); break;
            case "null trench": trenches[1] = null; break;
            // The view is pointed at the same trench as the list entry, so the two stay in step
            // and the duplicate is what gets reported.
            case "trench twice": (trenches[1], root.TrenchViewArray![1]!.Trench) = (trenches[0], trenches[0]); break;
            case "inactive trench": trenches[1]!.GameObject.SetActive(false); break;
            case "trench outside": (trenches[1], root.TrenchViewArray![1]) = (other.TrenchArray![1], other.TrenchViewArray![1]); break;
            // Equal positions must fail, so the order from left to right is strict. Being the
            // default branch, this also catches a mistyped fault name in a new row.
            default: trenches[1]!.Transform.LocalPosition = trenches[0]!.Transform.LocalPosition; break;
        }

        var failure = Assert.Throws<InvalidOperationException>(() => root.ValidateConfiguration(requireTrenches: true));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void Without_required_trenches_an_empty_list_passes_but_listed_trenches_are_still_checked()
    {
        var root = FreshRoot();
        root.TrenchArray = Array.Empty<TrenchActor?>();
        // Emptied along with the trenches, so that views and trenches still match in number.
        root.TrenchViewArray = Array.Empty<Korvane.Battle.UI.TrenchCanvasView?>();
        root.ValidateConfiguration(requireTrenches: false);

        var other = FreshRoot();
        // With the flag off an empty list is allowed, but an inactive trench that is listed still
        // throws.
        other.TrenchArray![0]!.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => other.ValidateConfiguration(requireTrenches: false));
    }

    // A fresh inert copy each time, so one case's changes never reach another.
    private static BattleMapRoot FreshRoot() =>
        BattleMapTemplateBuilder.Create(TemplateName, new[] { -5f, 5f }, GameContent.Current).Inert.GetComponent<BattleMapRoot>()!;

    private static BattleMapConfig LoadMap(string overridesJson)
    {
        // Members not set here, such as the camera bounds, keep the config's defaults. Both sides
        // may share one bunker config, unlike the bunker objects in the template.
        var map = new JsonObject
        {
            ["$type"] = "BattleMapConfig",
            ["id"] = "test_map",
            ["mapPrefab"] = TemplateName,
            ["leftBunkerConfig"] = "test_bunker",
            ["rightBunkerConfig"] = "test_bunker",
            ["botConfig"] = "test_bot",
            ["matchConfig"] = "good_match",
        };
        // Overrides act on whole top-level members, without merging nested objects. For example,
        // {"botConfig": null} puts an explicit null over "test_bot", while energyConfigOverride
        // adds a new member.
        foreach (var (member, value) in JsonNode.Parse(overridesJson)!.AsObject())
        {
            // A JsonNode can have just one parent and value still belongs to the parsed override,
            // so attaching it without a clone would throw. A JSON null arrives as a C# null and
            // stays null.
            map[member] = value?.DeepClone();
        }

        var files = new List<(string, string)>
        {
            ("maps/test_map.json", map.ToJsonString()),
            ("support/test_bunker.json", """{"$type": "BunkerConfig"}"""),
            ("support/test_bot.json", """{"$type": "BattleBotConfig"}"""),
            ("support/good_match.json", """{"$type": "BattleMatchConfig"}"""),
            ("support/good_energy.json", """{"$type": "BattleEnergyConfig"}"""),
        };

        // The broken rule sets come only with the cases that name them.
        if (overridesJson.Contains("bad_match", StringComparison.Ordinal))
        {
            files.Add(("support/bad_match.json", """{"$type": "BattleMatchConfig", "durationSeconds": 0}"""));
        }

        if (overridesJson.Contains("bad_energy", StringComparison.Ordinal))
        {
            // Only the initial energy is given, and good_energy passes on defaults alone, so the
            // 11 is what makes this config invalid.
            files.Add(("support/bad_energy.json", """{"$type": "BattleEnergyConfig", "initialEnergy": 11}"""));
        }

        return TestAssets.Load(files).Get<BattleMapConfig>("test_map");
    }
}
