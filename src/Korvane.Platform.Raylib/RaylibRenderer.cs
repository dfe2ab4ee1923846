using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;
using Color = Korvane.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Korvane.Platform.Raylib;

/// <summary>Draws through Raylib into the window's back buffer. Create it after the window opens and dispose it before the window closes.</summary>
/// <remarks>
/// Render targets keep premultiplied colour, so pictures with soft or see-through parts compose
/// the same whether drawn straight to the window or through a target; they are drawn with
/// premultiplied blending, and flipped, since the GPU stores them bottom row first.
/// </remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly Dictionary<int, RenderTexture2D> renderTargets = new();

    // Render targets copied pixel for pixel last, sampled nearest until drawn scaled again.
    private readonly HashSet<int> nearestSampled = new();
    private RenderTexture2D? boundTarget;
    private int nextTextureId = 1;
    private bool inWorldPass;
    private bool disposed;

    /// <param name="fontPath">The TTF every text is drawn with.</param>
    public RaylibRenderer(string fontPath)
    {
        fonts = RaylibFonts.Load(fontPath);

        // The engine's shapes come in either winding; with culling on, Raylib drops clockwise ones.
        Rlgl.DisableBackfaceCulling();
    }

    public int ScreenWidth => Rl.GetScreenWidth();

    public int ScreenHeight => Rl.GetScreenHeight();

    public void BeginFrame() => Rl.BeginDrawing();

    public void EndFrame() => Rl.EndDrawing();

    public void Clear(Color color) => Rl.ClearBackground(ToRaylib(boundTarget is null ? color : Premultiplied(color)));

    public void BeginWorldPass(View2D view)
    {
        if (inWorldPass)
        {
            throw new InvalidOperationException("A world pass is already open; passes do not nest.");
        }

        inWorldPass = true;
        Rl.BeginMode2D(new Camera2D(view.Offset, view.Target, view.RotationDegrees, view.Zoom));
    }

    public void EndWorldPass()
    {
        if (!inWorldPass)
        {
            throw new InvalidOperationException("No world pass is open.");
        }

        inWorldPass = false;
        Rl.EndMode2D();
    }

    public void BeginScreenPass()
    {
    }

    public void EndScreenPass()
    {
    }

    public void DrawRectangle(Rect rect, Color color) => Rl.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));

    public void DrawRectangleLines(Rect rect, float thickness, Color color) =>
        Rl.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));

    public void DrawRoundedRectangle(Rect rect, float radius, Color color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f || shortSide <= 0f)
        {
            DrawRectangle(rect, color);
            return;
        }

        // Raylib takes the corner radius as a share of half the short side; 0 segments lets it pick.
        var roundness = MathF.Min(1f, 2f * radius / shortSide);
        Rl.DrawRectangleRounded(ToRaylib(rect), roundness, 0, ToRaylib(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color) => Rl.DrawCircleV(center, radius, ToRaylib(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Rl.DrawLineEx(from, to, thickness, ToRaylib(color));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Rl.DrawTriangle(a, b, c, ToRaylib(color));

    public unsafe void DrawConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        fixed (Vector2* first = points)
        {
            Rl.DrawTriangleFan(first, points.Length, ToRaylib(color));
        }
    }

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colorA, Color colorB, Color colorC, Color colorD)
    {
        // Raylib has no per-corner coloured quad outside rectangles, so the two triangles go straight to the batch.
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, colorA);
        Vertex(b, colorB);
        Vertex(c, colorC);
        Vertex(a, colorA);
        Vertex(c, colorC);
        Vertex(d, colorD);
        Rlgl.End();
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Texture bytes must be width * height * 4.", nameof(rgba));
        }

        Texture2D texture;
        fixed (byte* data = rgba)
        {
            // The image only borrows the bytes: Raylib copies them to the GPU and the image is never unloaded.
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }

        if (!Rl.IsTextureValid(texture))
        {
            throw new InvalidOperationException($"Could not create a {width}x{height} texture.");
        }

        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        var handle = new TextureHandle(nextTextureId++, width, height);
        textures[handle.Id] = texture;
        return handle;
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var loaded))
        {
            Rl.UnloadTexture(loaded);
        }
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotationDegrees, Color tint)
    {
        // Raylib rotates about the destination's position shifted by the origin, so place the centre there.
        var origin = destination.Size / 2f;
        var centred = new Rectangle(destination.Center, destination.Size);
        if (textures.TryGetValue(texture.Id, out var loaded))
        {
            Rl.DrawTexturePro(loaded, ToRaylib(source), centred, origin, rotationDegrees, ToRaylib(tint));
            return;
        }

        if (!renderTargets.TryGetValue(texture.Id, out var target))
        {
            throw new InvalidOperationException($"Texture {texture.Id} was not created by this renderer or was destroyed.");
        }

        SetFilter(texture.Id, target.Texture, TextureFilter.Bilinear);

        // Rows of a render texture run bottom up: a negative source height reads them top down.
        var flipped = new Rectangle(source.X, target.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rl.DrawTexturePro(target.Texture, flipped, centred, origin, rotationDegrees, ToRaylib(Premultiplied(tint)));
        RestoreBlendMode();
    }

    public void CopyTexture(TextureHandle texture, Rect source, Rect destination)
    {
        var copiesPixels = source.Size == destination.Size && IsWhole(destination.X) && IsWhole(destination.Y) && IsWhole(source.X) && IsWhole(source.Y);
        var target = renderTargets.TryGetValue(texture.Id, out var found) ? found : (RenderTexture2D?)null;

        // A copy pixel for pixel reads each texel at its centre, where nearest sampling gives what
        // bilinear would, and the software renderer then copies rows rather than filtering.
        if (copiesPixels && target is { } exact)
        {
            SetFilter(texture.Id, exact.Texture, TextureFilter.Point);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try
        {
            if (target is { } loaded)
            {
                var flipped = new Rectangle(source.X, loaded.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
                Rl.DrawTexturePro(loaded.Texture, flipped, ToRaylib(destination), Vector2.Zero, 0f, RlColor.White);
            }
            else if (textures.TryGetValue(texture.Id, out var plain))
            {
                Rl.DrawTexturePro(plain, ToRaylib(source), ToRaylib(destination), Vector2.Zero, 0f, RlColor.White);
            }
            else
            {
                throw new InvalidOperationException($"Texture {texture.Id} was not created by this renderer or was destroyed.");
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableColorBlend();
        }
    }

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (boundTarget is not null)
        {
            throw new InvalidOperationException("A render target cannot be created while another one is bound.");
        }

        var loaded = LoadColourOnlyTarget(width, height);

        Rl.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);

        // A new framebuffer's content is undefined until it is cleared.
        Rl.BeginTextureMode(loaded);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        Rl.EndTextureMode();

        var target = new RenderTarget(new TextureHandle(nextTextureId++, width, height));
        renderTargets[target.Id] = loaded;
        return target;
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        if (boundTarget is not null)
        {
            throw new InvalidOperationException("A render target is already bound; targets do not nest.");
        }

        if (inWorldPass)
        {
            throw new InvalidOperationException("A render target cannot begin inside a world pass.");
        }

        if (!renderTargets.TryGetValue(target.Id, out var loaded))
        {
            throw new InvalidOperationException($"Render target {target.Id} was not created by this renderer or was destroyed.");
        }

        boundTarget = loaded;
        Rl.BeginTextureMode(loaded);
        RestoreBlendMode();
    }

    public void EndRenderTarget()
    {
        if (boundTarget is null)
        {
            throw new InvalidOperationException("No render target is bound.");
        }

        if (inWorldPass)
        {
            throw new InvalidOperationException("Close the world pass before ending the render target.");
        }

        boundTarget = null;
        Rl.EndTextureMode();
        RestoreBlendMode();
    }

    public void DestroyRenderTarget(RenderTarget target)
    {
        if (!renderTargets.TryGetValue(target.Id, out var loaded))
        {
            return;
        }

        if (boundTarget is { } bound && bound.Id == loaded.Id)
        {
            throw new InvalidOperationException("A render target cannot be destroyed while it is bound.");
        }

        renderTargets.Remove(target.Id);
        nearestSampled.Remove(target.Id);
        Rl.UnloadRenderTexture(loaded);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || fontSize <= 0f)
        {
            return;
        }

        Rl.DrawTextEx(fonts.For(fontSize), text, position, fontSize, 0f, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || fontSize <= 0f)
        {
            return new Vector2(0f, Math.Max(fontSize, 0f));
        }

        return Rl.MeasureTextEx(fonts.For(fontSize), text, fontSize, 0f);
    }

    public void BeginScissor(Rect rect)
    {
        var left = (int)MathF.Floor(rect.X);
        var top = (int)MathF.Floor(rect.Y);
        var right = (int)MathF.Ceiling(rect.Right);
        var bottom = (int)MathF.Ceiling(rect.Bottom);
        Rl.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public void EndScissor() => Rl.EndScissorMode();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var texture in textures.Values)
        {
            Rl.UnloadTexture(texture);
        }

        textures.Clear();
        foreach (var target in renderTargets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }

        renderTargets.Clear();
        fonts.Dispose();
    }

    // Raylib's own render texture carries a depth buffer as large as its picture; the engine draws
    // in painter's order and never tests depth, so a target is its colour texture alone.
    private static unsafe RenderTexture2D LoadColourOnlyTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            throw new InvalidOperationException($"Could not create a {width}x{height} render target: no framebuffer.");
        }

        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var loaded = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture == 0 || !complete)
        {
            Rl.UnloadRenderTexture(loaded);
            throw new InvalidOperationException($"Could not create a {width}x{height} render target.");
        }

        return loaded;
    }

    private static bool IsWhole(float value) => value == MathF.Floor(value);

    private void SetFilter(int id, Texture2D texture, TextureFilter filter)
    {
        var nearest = filter == TextureFilter.Point;
        if (nearest == nearestSampled.Contains(id))
        {
            return;
        }

        // The filter is read when the batch draws, so what is queued keeps the one it was queued with.
        Rlgl.DrawRenderBatchActive();
        Rl.SetTextureFilter(texture, filter);
        if (nearest)
        {
            nearestSampled.Add(id);
        }
        else
        {
            nearestSampled.Remove(id);
        }
    }

    private static Color Premultiplied(Color color)
    {
        var alpha = color.A / 255f;
        return new Color((byte)MathF.Round(color.R * alpha), (byte)MathF.Round(color.G * alpha), (byte)MathF.Round(color.B * alpha), color.A);
    }

    // Into a target, colour blends as usual but alpha accumulates as coverage, which leaves the
    // target premultiplied; into the window, Raylib's usual alpha blending.
    private void RestoreBlendMode()
    {
        if (boundTarget is null)
        {
            Rl.EndBlendMode();
            return;
        }

        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static void Vertex(Vector2 position, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private static RlColor ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);

    private static Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
