using Korvane.Engine.Core;
using Korvane.Scenes;

namespace Korvane;

/// <summary>Wires the game into an engine: registers every scene. Hosts call it before loading the first scene.</summary>
public static class KorvaneGame
{
    public const string FirstScene = MainMenuScene.Name;

    public static void Configure(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
    }
}
