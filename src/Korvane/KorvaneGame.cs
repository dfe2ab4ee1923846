using Korvane.Battle.Maps;
using Korvane.Battle.Maps.Art;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Scenes;
using Korvane.Utils;

namespace Korvane;

/// <summary>Wires the game into an engine: loads its content and registers every scene. Hosts call it before loading the first scene.</summary>
public static class KorvaneGame
{
    public const string FirstScene = MainMenuScene.Name;

    public static void Configure(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ResetStatics();
        GameContent.EnsureLoaded();
        RegisterSprites();
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
    }

    /// <summary>Every picture the game draws by name; each group of art registers itself here.</summary>
    private static void RegisterSprites()
    {
        UnitWidgetSprites.Register();
        BattleHudSprites.RegisterAll();
        TrenchCanvasSprites.Register();
        BattlefieldArt.Register();
    }

    /// <summary>Nothing static may leak from an earlier run (or an earlier test) into this one.</summary>
    private static void ResetStatics()
    {
        G.ResetStatics();
        BattleLaunchRequest.ResetStatics();
        BattleResultTransition.Reset();
        SpriteCatalog.Clear();
    }
}
