using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Shows still world layers (a backdrop) from one picture the size of the window, drawn once into
/// a render target, in place of drawing their shapes every frame. The picture is drawn again only
/// when the camera's view, the window's size or the look or place of a layer changes.
/// </summary>
/// <remarks>
/// <para>The layers must follow each other in the world pass with nothing else between them in
/// depth: the picture is drawn where the nearest of them would be. A layer's look must follow from
/// its sprite, colour, size, pivot and transform alone.</para>
/// <para>Under a perspective camera layers at different depths slide apart as the camera pans, so
/// a pan draws the picture again rather than shifting the old one. The picture is drawn in the late
/// phase, outside any pass, and only while it is being shown; a frame whose view changed after
/// that (or with no camera to key it on) draws the layers directly, so the screen never shows a
/// stale picture. The render target goes when the cache is disabled or destroyed.</para>
/// </remarks>
public sealed class WorldLayerCache : WorldDrawable
{
    private SpriteRenderer[] layers = Array.Empty<SpriteRenderer>();
    private LayerLook[] pictured = Array.Empty<LayerLook>();
    private LayerLook[] scratch = Array.Empty<LayerLook>();
    private int[] order = Array.Empty<int>();
    private CameraView picturedView;
    private RenderTarget picture;
    private IRenderer? pictureRenderer;
    private bool pictureCurrent;
    private bool shownSinceLateUpdate;

    /// <summary>The layers the picture holds; each is drawn by this cache alone while it is enabled.</summary>
    public IReadOnlyList<SpriteRenderer> Layers
    {
        get => layers;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var next = value.ToArray();
            for (var i = 0; i < next.Length; i++)
            {
                if (next[i] is not { } layer)
                {
                    throw new ArgumentException($"WorldLayerCache '{Name}' was given a missing layer.", nameof(value));
                }

                if ((layer.Cache is { } other && !ReferenceEquals(other, this)) || Array.IndexOf(next, layer, i + 1) >= 0)
                {
                    throw new ArgumentException($"Layer '{layer.Name}' can belong to one cache once.", nameof(value));
                }
            }

            foreach (var layer in layers)
            {
                layer.Cache = null;
            }

            foreach (var layer in next)
            {
                layer.Cache = this;
            }

            layers = next;
            pictured = new LayerLook[next.Length];
            scratch = new LayerLook[next.Length];
            order = new int[next.Length];
            pictureCurrent = false;
        }
    }

    /// <summary>
    /// Whether the layers cover every pixel of every view with opaque colour; the picture is then
    /// copied over the frame rather than blended into it.
    /// </summary>
    public bool Opaque { get; set; }

    /// <summary>The picture's target while it holds one; invalid before the first picture and after release.</summary>
    public RenderTarget Picture => picture;

    /// <summary>Where the nearest shown layer would be drawn, since the picture stands in for all of them.</summary>
    public override float DrawDepth
    {
        get
        {
            var nearest = float.NegativeInfinity;
            foreach (var layer in layers)
            {
                if (layer.IsActiveAndEnabled)
                {
                    nearest = MathF.Max(nearest, layer.DrawDepth);
                }
            }

            return float.IsNegativeInfinity(nearest) ? base.DrawDepth : nearest;
        }
    }

    public override void Draw(IRenderer renderer)
    {
        shownSinceLateUpdate = true;
        if (CameraOf() is { } camera && ReferenceEquals(renderer, pictureRenderer) && PictureHolds(camera.View))
        {
            var whole = new Rect(0f, 0f, picture.Width, picture.Height);
            if (Opaque)
            {
                renderer.CopyTexture(picture.Texture, whole, whole);
            }
            else
            {
                renderer.DrawTexture(picture.Texture, whole, whole, 0f, Color.White);
            }

            return;
        }

        DrawLayers(renderer);
    }

    protected internal override void LateUpdate()
    {
        // Nothing is pictured for frames that are not drawn (a battle simulated headless).
        var shown = shownSinceLateUpdate;
        shownSinceLateUpdate = false;
        if (!shown || CameraOf() is not { } camera || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var view = camera.View;
        if (!ReferenceEquals(runtime.Renderer, pictureRenderer) || !PictureHolds(view))
        {
            Repaint(runtime.Renderer, view);
        }
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy()
    {
        Release();
        foreach (var layer in layers)
        {
            if (ReferenceEquals(layer.Cache, this))
            {
                layer.Cache = null;
            }
        }
    }

    // Only a camera says when its mapping changed; a world pass under a 2D view would also move
    // what was drawn outside the window into it.
    private Camera? CameraOf() =>
        GameObject.Runtime is { } runtime && runtime.WorldView == View2D.Identity ? runtime.WorldProjector as Camera : null;

    private bool PictureHolds(in CameraView view)
    {
        if (!pictureCurrent || view != picturedView || picture.Width != (int)view.ScreenSize.X || picture.Height != (int)view.ScreenSize.Y)
        {
            return false;
        }

        Capture(scratch);
        return scratch.AsSpan().SequenceEqual(pictured);
    }

    private void Repaint(IRenderer renderer, in CameraView view)
    {
        var width = (int)view.ScreenSize.X;
        var height = (int)view.ScreenSize.Y;
        if (!ReferenceEquals(renderer, pictureRenderer) || picture.Width != width || picture.Height != height)
        {
            Release();
            picture = renderer.CreateRenderTarget(width, height);
            pictureRenderer = renderer;
        }

        pictureCurrent = false;
        renderer.BeginRenderTarget(picture);
        try
        {
            renderer.Clear(Color.Transparent);
            DrawLayers(renderer);
        }
        finally
        {
            renderer.EndRenderTarget();
        }

        Capture(pictured);
        picturedView = view;
        pictureCurrent = true;
    }

    private void Release()
    {
        if (picture.IsValid && pictureRenderer is { } renderer)
        {
            renderer.DestroyRenderTarget(picture);
        }

        picture = default;
        pictureRenderer = null;
        pictureCurrent = false;
    }

    // In the world pass's own order: further first, then sorting order, then as listed.
    private void DrawLayers(IRenderer renderer)
    {
        var count = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].IsActiveAndEnabled)
            {
                order[count++] = i;
            }
        }

        for (var i = 1; i < count; i++)
        {
            var index = order[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(order[j], index))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = index;
        }

        for (var i = 0; i < count; i++)
        {
            layers[order[i]].DrawNow(renderer);
        }
    }

    private bool DrawsAfter(int a, int b)
    {
        var first = layers[a];
        var second = layers[b];
        var depthA = first.DrawDepth;
        var depthB = second.DrawDepth;
        return depthA != depthB ? depthA > depthB
            : first.SortingOrder != second.SortingOrder ? first.SortingOrder > second.SortingOrder
            : a > b;
    }

    private void Capture(LayerLook[] looks)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            looks[i] = layer.IsActiveAndEnabled
                ? new LayerLook(true, layer.Sprite, layer.TextureOverride, layer.Color, layer.Size, layer.Pivot, layer.Transform.LocalToWorldMatrix)
                : default;
        }
    }

    private readonly record struct LayerLook(bool Shown, Sprite? Sprite, TextureHandle TextureOverride, Color Color, Vector2 Size, Vector2 Pivot, Matrix4x4 World);
}
