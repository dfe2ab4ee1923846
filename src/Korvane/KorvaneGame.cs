using Korvane.Battle.Maps;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Scenes;
using Korvane.Tutorial;

namespace Korvane;

/// <summary>Wires the game into an engine: loads its content and registers every scene. Hosts call it before loading the first scene.</summary>
public static class KorvaneGame
{
    public const string FirstScene = MainMenuScene.Name;

    public static void Configure(EngineRuntime runtime) => Configure(runtime, botVersusBot: false);

    /// <param name="runtime">The engine the game runs in.</param>
    /// <param name="botVersusBot">A bot plays the player's side of every classic battle too, so the battles of this run are only watched.</param>
    public static void Configure(EngineRuntime runtime, bool botVersusBot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ResetStatics();
        GameContent.EnsureLoaded();
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(GameScene.Name, botVersusBot ? GameScene.BuildBotVersusBot : GameScene.Build);
    }

    /// <summary>Nothing static may leak from an earlier run (or an earlier test on this thread) into this one.</summary>
    private static void ResetStatics()
    {
        G.ResetStatics();
        BattleLaunchRequest.ResetStatics();
        BattleResultTransition.Reset();
        TutorialSignalBus.ResetStaticState();
        TutorialManager.ResetStaticState();
    }
}
