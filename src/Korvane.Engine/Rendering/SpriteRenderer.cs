using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Shows a <see cref="UI.Sprite"/> (a texture region or vector art) in the world: a flat
/// rectangle of <see cref="Size"/> world units in the x-y plane of the object's transform, with
/// <see cref="Pivot"/> at the object's position, drawn through the engine's world projector and
/// tinted by <see cref="Color"/>.
/// </summary>
/// <remarks>
/// Like every world drawable it is ordered by the depth of its position, the pivot: a ground or
/// backdrop that reaches towards the camera keeps its pivot on its far edge so it stays behind
/// what stands on it. A texture is not mirrored by a negative scale (vector art is).
/// </remarks>
public sealed class SpriteRenderer : WorldDrawable
{
    private UiPainter? painter;
    private Vector2 size = Vector2.One;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours (white leaves them as they are).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the transform's scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite renderer's size must be finite and not negative.");
            }

            size = value;
        }
    }

    /// <summary>The point of the rectangle placed at the object's position: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// A texture drawn over the whole rectangle in place of the sprite's own look, for this
    /// renderer only; an invalid handle (the default) shows the sprite.
    /// </summary>
    public TextureHandle TextureOverride { get; set; }

    /// <summary>The rectangle in the object's local units (y up).</summary>
    public UiRect LocalRect => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The centre of the world-space box around the rectangle's corners.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            var rect = LocalRect;
            var matrix = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            Span<Vector2> corners = stackalloc Vector2[] { rect.Min, new(rect.XMax, rect.YMin), rect.Max, new(rect.XMin, rect.YMax) };
            foreach (var corner in corners)
            {
                var world = Vector3.Transform(new Vector3(corner, 0f), matrix);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }

            return (min + max) / 2f;
        }
    }

    /// <summary>The cache that draws this sprite in its picture, or null; while it is enabled the sprite does not draw itself.</summary>
    public WorldLayerCache? Cache { get; internal set; }

    public override void Draw(IRenderer renderer)
    {
        if (Cache is { IsActiveAndEnabled: true })
        {
            return;
        }

        DrawNow(renderer);
    }

    /// <summary>Draws the sprite whoever asks: itself in the world pass, or its cache into its picture.</summary>
    internal void DrawNow(IRenderer renderer)
    {
        var sprite = Sprite;
        var textureOverride = TextureOverride;
        if ((sprite is null && !textureOverride.IsValid) || Color.A == 0 || size.X <= 0f || size.Y <= 0f || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        painter ??= new UiPainter();
        painter.Begin(renderer, runtime.WorldProjector);
        try
        {
            painter.SetMatrix(Transform.LocalToWorldMatrix);
            var rect = LocalRect;
            if (textureOverride.IsValid)
            {
                painter.DrawTexture(textureOverride, new Rect(0f, 0f, textureOverride.Width, textureOverride.Height), rect, Color);
            }
            else if (sprite!.Shape is { } shape)
            {
                shape.Draw(painter, rect, Color);
            }
            else
            {
                painter.DrawTexture(sprite.Texture, sprite.Source, rect, Color);
            }
        }
        finally
        {
            painter.End();
        }
    }
}
