using Korvane.Battle.Maps.Art;
using Korvane.Engine.UI;

namespace Korvane.Battle.Creative;

/// <summary>
/// Draws a sprite in grey: for each vector sprite of the battlefield's art, the same art in greys
/// of the same brightness. The grey sprites are made once per sprite and kept, so toggling the
/// look back and forth makes nothing new.
/// </summary>
public sealed class GrayscaleSpriteMaterial
{
    private readonly Dictionary<Sprite, Sprite> greyed = new();

    /// <summary>Whether <paramref name="sprite"/> has a grey look this material can draw.</summary>
    public static bool CanDraw(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return sprite.Shape is DrawnShape;
    }

    /// <summary>The grey look of <paramref name="sprite"/>; a sprite already grey is its own.</summary>
    public Sprite Apply(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprite.Shape is not DrawnShape shape)
        {
            throw new InvalidOperationException("Sprite '" + sprite.Name + "' has no look the grayscale material can draw.");
        }

        if (shape.IsGrayscale)
        {
            return sprite;
        }

        if (!greyed.TryGetValue(sprite, out var grey))
        {
            grey = Sprite.FromShape(sprite.Name + "_grey", shape.Grayscale(), sprite.Size);
            greyed.Add(sprite, grey);
        }

        return grey;
    }
}
