using Korvane.Engine.Core;
using Korvane.Meta.UI;

namespace Korvane.Scenes;

/// <summary>Builds the main-menu scene.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenuScene";

    public static void Build()
    {
        var title = new GameObject("Title");
        title.AddComponent<TitleScreenView>();
    }
}
