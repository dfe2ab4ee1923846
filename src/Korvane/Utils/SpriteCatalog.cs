using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Utils;

/// <summary>
/// The game's pictures by name. Assets name sprites (backgrounds, card previews, icons) as
/// strings; the art is vector shapes registered here when the game is configured, and a name
/// nothing registered fails with the name in the message.
/// </summary>
public static class SpriteCatalog
{
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!sprites.TryAdd(sprite.Name, sprite))
        {
            throw new InvalidOperationException("Sprite '" + sprite.Name + "' is registered twice.");
        }
    }

    public static Sprite Register(string name, IUiShape shape, Vector2 size)
    {
        var sprite = Sprite.FromShape(name, shape, size);
        Register(sprite);
        return sprite;
    }

    public static bool Contains(string name) => sprites.ContainsKey(name);

    public static Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return sprites.TryGetValue(name, out var sprite)
            ? sprite
            : throw new InvalidOperationException("Sprite '" + name + "' is not in the sprite catalog.");
    }

    /// <summary>Empties the catalog so a new configuration registers its art afresh.</summary>
    internal static void Clear() => sprites.Clear();
}
