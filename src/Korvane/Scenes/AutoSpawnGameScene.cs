using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Engine.Rendering;

namespace Korvane.Scenes;

/// <summary>Builds the auto-spawn battle scene: the battle root in the auto-spawn mode, its map, its camera, its HUD and its end cinematics.</summary>
public static class AutoSpawnGameScene
{
    public const string Name = "AutoSpawnGameScene";

    public static void Build() => Build(BattlePlayerControlMode.Human);

    /// <summary>The same battle with a bot on the player's side as well, to watch; it records no result.</summary>
    public static void BuildBotVersusBot() => Build(BattlePlayerControlMode.Bot);

    private static void Build(BattlePlayerControlMode left)
    {
        var context = BuildRoot();
        context.LeftControlMode = left;
        BattleMapSceneSetup.AddTo(context);
        context.BattlefieldCamera = GameScene.BuildCamera();
        AutoSpawnHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Camera>());
        BattleCinematicsBuilder.AddTo(context);
    }

    /// <summary>The auto-spawn battle root alone, built from the content on this thread.</summary>
    internal static BattleContext BuildRoot()
    {
        var context = GameScene.BuildRoot();
        context.GameMode = BattleGameMode.AutoSpawn;
        return context;
    }
}
