using Korvane.Engine.Core;

namespace Korvane.Battle.Maps;

/// <summary>
/// The battle scene's background layers. It keeps the sprite name of each layer (one border name
/// for every border layer); drawing them is the presentation's part.
/// </summary>
public sealed class BattleBackgroundView : Component
{
    /// <summary>Scene data: how many border layers the scene has; all show the same border.</summary>
    public int BorderLayerCount { get; set; } = 2;

    public string? SkySprite { get; private set; }

    public string? BackgroundSprite { get; private set; }

    public IReadOnlyList<string> BorderSprites { get; private set; } = Array.Empty<string>();

    public string? GroundSprite { get; private set; }

    /// <summary>Does nothing for no config; otherwise validates it and shows its four sprites.</summary>
    public void Apply(BattleBackgroundConfig? config)
    {
        if (config is null)
        {
            return;
        }

        config.Validate();
        SkySprite = config.Sky;
        BackgroundSprite = config.Background;
        BorderSprites = Enumerable.Repeat(config.Border!, BorderLayerCount).ToArray();
        GroundSprite = config.Ground;
    }
}
