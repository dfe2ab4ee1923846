using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps;

/// <summary>
/// The battle scene's background layers: sky, far background, the border layers (all showing the
/// same border) and the ground. <see cref="BattleBackgroundLayout"/> builds them in place.
/// </summary>
public sealed class BattleBackgroundView : Component
{
    public SpriteRenderer? SkyRenderer { get; set; }

    public SpriteRenderer? BackgroundRenderer { get; set; }

    public IReadOnlyList<SpriteRenderer> BorderRenderers { get; set; } = Array.Empty<SpriteRenderer>();

    public SpriteRenderer? GroundRenderer { get; set; }

    /// <summary>Shows the layers that never move from one picture drawn once; null draws every layer itself.</summary>
    public WorldLayerCache? StaticLayers { get; set; }

    /// <summary>Does nothing for no config; otherwise validates it and shows its four sprites, taken from <paramref name="sprites"/>.</summary>
    public void Apply(BattleBackgroundConfig? config, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (config is null)
        {
            return;
        }

        config.Validate();
        if (SkyRenderer is null || BackgroundRenderer is null || GroundRenderer is null || BorderRenderers.Any(renderer => renderer is null))
        {
            throw new InvalidOperationException("BattleBackgroundView '" + Name + "' requires sky, background, border and ground renderers.");
        }

        // The config's own check has refused blank names already.
        if (config.Sky is not { } sky || config.Background is not { } background || config.Border is not { } borderName || config.Ground is not { } ground)
        {
            throw new InvalidOperationException("BattleBackgroundConfig '" + config.Name + "' requires sky, background, border and ground sprites.");
        }

        SkyRenderer.Sprite = sprites.Get(sky);
        BackgroundRenderer.Sprite = sprites.Get(background);
        var border = sprites.Get(borderName);
        foreach (var renderer in BorderRenderers)
        {
            renderer.Sprite = border;
        }

        GroundRenderer.Sprite = sprites.Get(ground);
    }
}
