using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Core;

namespace Korvane.Scenes;

/// <summary>Builds the classic battle scene: its root and the references the root checks when it wakes.</summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The match rules the classic battle plays by.</summary>
    public const string MatchConfigAssetName = "match_standard";

    public static void Build()
    {
        UnitViewTemplates.RegisterAll(GameContent.Database.All<UnitConfig>());
        var root = new GameObject("Battle");
        var context = root.AddComponent<BattleContext>();
        context.GameMode = BattleGameMode.Classic;
        context.MatchConfig = GameContent.Database.Get<BattleMatchConfig>(MatchConfigAssetName);

        // The map will bring the wagon; until then the scene has one of its own.
        context.Wagon = new GameObject("Wagon").AddComponent<BattleWagonActor>();
    }
}
