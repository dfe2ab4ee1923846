using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Utils;

/// <summary>
/// The game's pictures by name. Assets name sprites (backgrounds, card previews, icons) as
/// strings; the art is vector shapes registered here while the content is built, and a name
/// nothing registered fails with the name in the message. Read-only once the content is built.
/// </summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private bool frozen;

    public void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ThrowIfFrozen();
        if (!sprites.TryAdd(sprite.Name, sprite))
        {
            throw new InvalidOperationException("Sprite '" + sprite.Name + "' is registered twice.");
        }
    }

    public Sprite Register(string name, IUiShape shape, Vector2 size)
    {
        var sprite = Sprite.FromShape(name, shape, size);
        Register(sprite);
        return sprite;
    }

    public bool Contains(string name) => sprites.ContainsKey(name);

    public Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return sprites.TryGetValue(name, out var sprite)
            ? sprite
            : throw new InvalidOperationException("Sprite '" + name + "' is not in the sprite catalog.");
    }

    /// <summary>Ends registration; engines on other threads may read the catalog from now on.</summary>
    internal void Freeze() => frozen = true;

    private void ThrowIfFrozen()
    {
        if (frozen)
        {
            throw new InvalidOperationException("The sprite catalog is read-only once the content is built.");
        }
    }
}
