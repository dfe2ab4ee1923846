using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Maps;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Meta.Tutorial;

namespace Korvane.Scenes;

/// <summary>
/// The part of a classic battle scene that brings the map: the map parent with its placeholder
/// map, the spawner with the tutorial's map (the arenas bring their own), and the energy, deck, skill pool and tutorial assets the
/// battle root reads, all from the battle's content. Runs inside the scene's build, before the root wakes.
/// </summary>
public static class BattleMapSceneSetup
{
    public const string TutorialMapName = BattleMapConfig.TutorialMapName;
    public const string TutorialBackgroundName = BattleBackgroundConfig.TutorialBackgroundName;
    public const string EnergyConfigName = BattleEnergyConfig.ShippedAssetName;
    public const string DeckConfigName = BattleDeckConfig.ShippedAssetName;
    public const string FirstBattleTutorialConfigName = FirstBattleTutorialConfig.ShippedAssetName;

    public static BattleMapSpawner AddTo(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var content = context.Content.Database;
        var mapParent = new GameObject("Maps");
        var legacy = GameObject.CreateChild("LegacyMap", mapParent.Transform);
        var spawner = new GameObject("MapSpawner").AddComponent<BattleMapSpawner>();
        spawner.MapParent = mapParent.Transform;
        spawner.LegacyMapRoot = legacy;
        spawner.TutorialMap = content.Get<BattleMapConfig>(TutorialMapName);
        spawner.BackgroundView = BattleBackgroundLayout.Build();
        spawner.TutorialBackground = content.Get<BattleBackgroundConfig>(TutorialBackgroundName);

        context.MapSpawner = spawner;
        context.EnergyConfig = content.Get<BattleEnergyConfig>(EnergyConfigName);
        context.DeckConfig = content.Get<BattleDeckConfig>(DeckConfigName);
        context.SkillPool = content.All<ArtillerySkillConfig>();
        context.FirstBattleTutorialConfig = content.Get<FirstBattleTutorialConfig>(FirstBattleTutorialConfigName);
        ShotTracePresenterBuilder.AddTo(context);
        return spawner;
    }
}
