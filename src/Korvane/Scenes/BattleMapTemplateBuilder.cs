using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Maps;
using Korvane.Battle.Progress;
using Korvane.Battle.Spawning;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Scenes;

/// <summary>
/// Builds the game's map templates: a bunker at each end, each side's units root and spawn row in
/// front of its bunker, the wagon in the middle and the trenches at the given x positions, each
/// with its look, drawn with the sprites of the content the template belongs to. The trench
/// configuration is looked up in that content only when a live copy is built: the inert copy that
/// map validation inspects is built while the content itself is still loading.
/// </summary>
public static class BattleMapTemplateBuilder
{
    public const float BunkerX = 21f;
    public const float SpawnX = 18f;
    public static readonly Vector3 TrenchSize = new(2f, 4f, 10f);

    /// <summary>A template of <paramref name="content"/> named <paramref name="name"/> with trenches at <paramref name="trenchXs"/>, left to right.</summary>
    public static ObjectTemplate Create(string name, float[] trenchXs, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(trenchXs);
        ArgumentNullException.ThrowIfNull(content);
        var positions = (float[])trenchXs.Clone();
        return new ObjectTemplate(name, () => Build(name, positions, content));
    }

    /// <summary>One map tree, for template builders that adjust the standard layout.</summary>
    public static GameObject Build(string name, float[] trenchXs, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(trenchXs);
        ArgumentNullException.ThrowIfNull(content);
        var rootObject = new GameObject(name);
        var config = rootObject.IsInert ? null : content.Database.Get<TrenchConfig>(TrenchConfig.ShippedAssetName);
        var sprites = content.Sprites;
        var root = rootObject.AddComponent<BattleMapRoot>();
        var parent = rootObject.Transform;

        root.LeftBunker = Bunker(parent, BattleSide.LeftPlayer, -BunkerX, sprites);
        root.RightBunker = Bunker(parent, BattleSide.RightPlayer, BunkerX, sprites);
        root.LeftUnitsRoot = GameObject.CreateChild("left_units", parent).Transform;
        root.RightUnitsRoot = GameObject.CreateChild("right_units", parent).Transform;
        root.LeftSpawnPointLayout = Layout(parent, "left_spawns", -SpawnX);
        root.RightSpawnPointLayout = Layout(parent, "right_spawns", SpawnX);

        var wagonObject = GameObject.CreateChild("wagon", parent);
        root.Wagon = wagonObject.AddComponent<BattleWagonActor>();
        root.WagonRenderer = wagonObject.AddComponent<SpriteRenderer>();
        WagonView.Attach(root.Wagon, root.WagonRenderer, sprites);

        var trenches = new TrenchActor?[trenchXs.Length];
        var trenchViews = new TrenchCanvasView?[trenchXs.Length];
        for (var i = 0; i < trenchXs.Length; i++)
        {
            var trenchObject = GameObject.CreateChild($"trench_{i + 1}", parent);
            trenchObject.Transform.LocalPosition = new Vector3(trenchXs[i], 0f, 0f);
            trenchObject.AddComponent<BoxTrigger>().Size = TrenchSize;
            var trench = trenchObject.AddComponent<TrenchActor>();
            trench.Config = config;
            TrenchView.Attach(trench, sprites);
            trenches[i] = trench;
            trenchViews[i] = TrenchCanvasBuilder.AddTo(trenchObject, trench, BattleSide.LeftPlayer);
        }

        root.TrenchArray = trenches;
        root.TrenchViewArray = trenchViews;
        return rootObject;
    }

    private static BunkerActor Bunker(Transform parent, BattleSide side, float x, SpriteCatalog sprites)
    {
        var bunkerObject = GameObject.CreateChild(side == BattleSide.LeftPlayer ? "left_bunker" : "right_bunker", parent);
        bunkerObject.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var gun = GameObject.CreateChild("gun", bunkerObject.Transform).AddComponent<BunkerWeapon>();
        var bunker = bunkerObject.AddComponent<BunkerActor>();
        bunker.Side = side;
        bunker.Weapon = gun;
        BunkerHealthBarBuilder.AddTo(bunkerObject, bunker);
        BunkerView.Attach(bunker, sprites);
        return bunker;
    }

    private static SpawnPointLayout Layout(Transform parent, string name, float x)
    {
        var layout = GameObject.CreateChild(name, parent).AddComponent<SpawnPointLayout>();
        layout.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return layout;
    }
}
