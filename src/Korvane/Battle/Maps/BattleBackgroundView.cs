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

        SkyRenderer.Sprite = sprites.Get(config.Sky!);
        BackgroundRenderer.Sprite = sprites.Get(config.Background!);
        var border = sprites.Get(config.Border!);
        foreach (var renderer in BorderRenderers)
        {
            renderer.Sprite = border;
        }

        GroundRenderer.Sprite = sprites.Get(config.Ground!);
    }
}
