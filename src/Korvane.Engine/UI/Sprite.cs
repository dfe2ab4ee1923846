using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> shows: a region of a texture, or vector art drawn by a shape.
/// Its size gives the aspect ratio kept by <see cref="Image.PreserveAspect"/>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Vector2 size, TextureHandle texture, Rect source, IUiShape? shape)
    {
        Name = name;
        Size = size;
        Texture = texture;
        Source = source;
        Shape = shape;
    }

    public string Name { get; }

    /// <summary>Natural size in pixels (texture) or design units (shape).</summary>
    public Vector2 Size { get; }

    /// <summary>The texture, or an invalid handle for a shape sprite.</summary>
    public TextureHandle Texture { get; }

    /// <summary>The region of <see cref="Texture"/> in texture pixels.</summary>
    public Rect Source { get; }

    public IUiShape? Shape { get; }

    /// <summary>The whole texture, or the <paramref name="source"/> region of it.</summary>
    public static Sprite FromTexture(string name, TextureHandle texture, Rect? source = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!texture.IsValid)
        {
            throw new ArgumentException($"Sprite '{name}' needs a valid texture.", nameof(texture));
        }

        var region = source ?? new Rect(0f, 0f, texture.Width, texture.Height);
        return new Sprite(name, region.Size, texture, region, null);
    }

    public static Sprite FromShape(string name, IUiShape shape, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(shape);
        if (!(size.X > 0f) || !(size.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Sprite '{name}' needs a positive size.");
        }

        return new Sprite(name, size, default, default, shape);
    }

    public override string ToString() => Name;
}
