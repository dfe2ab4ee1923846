/*
 * Builds a scene with no map for exercising deployment rules: two mirrored spawn layouts and unit
 * roots, a human left side and a bot right side, and a spawning system over both. The constructor
 * does all the wiring in a fixed order: menu, scene, setups, then content, unit template and
 * spawning system. Unit and card configs come from in-memory JSON in Content, while the object
 * built for a unit comes from a template registered over the current game content; the two meet
 * through the prefab name. Tests then take configs and loadouts from here, drive Spawning, and
 * read the results from the unit roots.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// A bare scene with both sides' spawn layouts, unit roots and bunkers bound into their setups,
/// and a small card content: cards "p", "q", "r", "s" (and more on request) of one test unit.
/// Units spawned here are configured but never stepped into their own start-up. Use it for the
/// deck, energy, spawning and deployment rules without a map.
/// </summary>
public sealed class DeploymentField : IDisposable
{
    /// <summary>
    /// Lookup goes by this name, which is the asset's file name; the "id" inside its JSON is
    /// "flyer".
    /// </summary>
    public const string FlyingUnitName = "test_flyer";

    /// <summary>A bare unit object: the deployment tests never let units start.</summary>
    public const string UnitTemplateName = "test_soldier";

    private static readonly (string, string)[] Support =
    {
        ("support/test_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Rifleman"}"""),
        ("support/test_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("support/test_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/test_impact.json", """{"$type": "CombatImpactConfig"}"""),
    };

    private readonly BattleHarness game = new();

    public DeploymentField(int pointCount = 5, SpawnPointSelectionMode mode = SpawnPointSelectionMode.Sequential, string cardsJson = "")
    {
        // The main menu brings the services (the sound manager among them), which survive the next scene.
        game.StartMenu();
        // The callback assigns the layouts and unit roots, so the setups below can be bound only
        // once this call has run it; before that those properties are null.
        Scene.LoadScene("DeploymentField", () =>
        {
            LeftLayout = MakeLayout("left_spawns", -10f, pointCount, mode);
            RightLayout = MakeLayout("right_spawns", 10f, pointCount, mode);
            LeftUnits = new GameObject("left_units").Transform;
            RightUnits = new GameObject("right_units").Transform;
        });
        LeftSetup = new BattlePlayerSetup(BattleSide.LeftPlayer, BattlePlayerControlMode.Human);
        RightSetup = new BattlePlayerSetup(BattleSide.RightPlayer, BattlePlayerControlMode.Bot);
        // Each bunker stands 2 units behind its own spawn layout (-12 against -10, and 12 against
        // 10). Only the bot side is given a bot config.
        LeftSetup.BindBattlefield(new TestBunker(BattleSide.LeftPlayer, -12f), LeftUnits, LeftLayout, null);
        RightSetup.BindBattlefield(new TestBunker(BattleSide.RightPlayer, 12f), RightUnits, RightLayout, new BattleBotConfig());
        Content = LoadContent(cardsJson);
        // The template's name must equal the "prefab" value in the unit JSON of LoadContent. It is
        // added to the current game database, not to Content, and its objects carry a UnitActor
        // and no view.
        var units = GameContent.Replace(GameContent.Current.Database, content => content.Units.Register(new ObjectTemplate(UnitTemplateName, () =>
        {
            var unitObject = new GameObject(UnitTemplateName);
            unitObject.AddComponent<UnitActor>();
            return unitObject;
        }))).Units;

        Spawning = new UnitDeploymentSystem(LeftSetup, RightSetup, Random, units, Battle);
    }

    public SceneFixture Scene => game.Scene;

    /// <summary>The battle the units are handed; they never start here, so it never wakes.</summary>
    public BattleContext Battle { get; } = new();

    /// <summary>The stream a battle would hand its spawning and decks.</summary>
    public SeededRandom Random { get; } = new(SceneFixture.DefaultSeed);

    public SpawnPointLayout LeftLayout { get; private set; } = null!;

    public SpawnPointLayout RightLayout { get; private set; } = null!;

    public Transform LeftUnits { get; private set; } = null!;

    public Transform RightUnits { get; private set; } = null!;

    public BattlePlayerSetup LeftSetup { get; }

    public BattlePlayerSetup RightSetup { get; }

    public AssetDatabase Content { get; }

    public UnitDeploymentSystem Spawning { get; }

    public UnitConfig Unit => Content.Get<UnitConfig>(UnitTestContent.UnitName);

    public UnitConfig FlyingUnit => Content.Get<UnitConfig>(FlyingUnitName);

    public UnitDeploymentCardConfig Card(string name) => Content.Get<UnitDeploymentCardConfig>(name);

    /// <summary>
    /// Keeps the order of the names and gives each its own entry with the value 1, so a repeated
    /// name yields two entries; no names gives an empty loadout.
    /// </summary>
    public BattleSideLoadout Loadout(params string[] cards) =>
        new(cards.Select(name => new UnitCardLoadoutEntry(Card(name), 1)).ToArray(), Array.Empty<SkillCardLoadoutEntry>());

    /// <summary>
    /// Double braces are the interpolation holes and single ones are literal JSON, so Energy(10, 4)
    /// writes "maximumEnergy": 10, "initialEnergy": 4. The config comes from a database of its own,
    /// not from Content.
    /// </summary>
    public static BattleEnergyConfig Energy(int maximum = 10, int initial = 10)
    {
        var text = $$"""{"$type": "BattleEnergyConfig", "maximumEnergy": {{maximum}}, "initialEnergy": {{initial}}}""";
        return TestAssets.Load(new[] { ("energy.json", text) }).Get<BattleEnergyConfig>("energy");
    }

    /// <summary>
    /// A snapshot of the direct children in child order; units added later need a new call. A child
    /// without a UnitActor would appear as null.
    /// </summary>
    public IReadOnlyList<UnitActor> UnitsOf(Transform root) =>
        root.Children.Select(child => child.GameObject.GetComponent<UnitActor>()!).ToArray();

    public void Dispose() => game.Dispose();

    private static SpawnPointLayout MakeLayout(string name, float x, int pointCount, SpawnPointSelectionMode mode)
    {
        var layout = new GameObject(name).AddComponent<SpawnPointLayout>();
        layout.Transform.Position = new Vector3(x, 0f, 0f);
        layout.PointCount = pointCount;
        layout.SelectionMode = mode;
        return layout;
    }

    private static AssetDatabase LoadContent(string cardsJson)
    {
        var unit = UnitTestContent.UnitWith("""{"prefab": "test_soldier", "preview": "test_preview"}""");
        var flyer = UnitTestContent.UnitWith("""{"id": "flyer", "prefab": "test_soldier", "preview": "test_preview", "flightAltitude": 3}""");
        var files = new List<(string, string)>
        {
            ($"units/{UnitTestContent.UnitName}.json", unit.ToJsonString()),
            ($"units/{FlyingUnitName}.json", flyer.ToJsonString()),
        };
        foreach (var id in new[] { "p", "q", "r", "s", "t" })
        {
            files.Add(($"cards/{id}.json", CardJson(id)));
        }

        // An empty string is skipped because it is not valid JSON and parsing it would throw.
        // Otherwise the text must be one object mapping card names to card bodies: {"x": {...}}
        // becomes cards/x.json and is read with Card("x"). Names should differ from the built-in
        // ones, since entries are appended and replace nothing here.
        if (cardsJson.Length > 0)
        {
            foreach (var (name, card) in JsonNode.Parse(cardsJson)!.AsObject())
            {
                files.Add(($"cards/{name}.json", card!.ToJsonString()));
            }
        }

        return TestAssets.Load(Support.Concat(files));
    }

    /// <summary>
    /// Two units for 3 energy: the default 10 from Energy covers three such cards and leaves 1.
    /// </summary>
    private static string CardJson(string id) =>
        $$"""{"$type": "UnitDeploymentCardConfig", "id": "{{id}}", "unit": "{{UnitTestContent.UnitName}}", "unitCount": 2, "energyCost": 3}""";
}
