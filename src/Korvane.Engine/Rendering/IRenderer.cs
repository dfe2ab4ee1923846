using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Everything the engine and the game draw goes through this. Coordinates are pixels of the
/// window (or of the bound render target), origin top left, y down, unless a world pass is open.
/// </summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts a frame; the host calls it before any drawing.</summary>
    void BeginFrame();

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    void Clear(Color color);

    /// <summary>Opens a pass drawn through a 2D view of the world. Passes do not nest.</summary>
    void BeginWorldPass(View2D view);

    void EndWorldPass();

    /// <summary>Opens a pass drawn in screen pixels (UI canvases).</summary>
    void BeginScreenPass();

    void EndScreenPass();

    void DrawRectangle(Rect rect, Color color);

    void DrawRectangleLines(Rect rect, float thickness, Color color);

    /// <summary>Rounded corners; <paramref name="radius"/> in the rectangle's units.</summary>
    void DrawRoundedRectangle(Rect rect, float radius, Color color);

    void DrawCircle(Vector2 center, float radius, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>Fills a convex polygon given in order (either winding).</summary>
    void DrawConvexPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>A quad with one colour per corner, in order a, b, c, d around its edge.</summary>
    void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colorA, Color colorB, Color colorC, Color colorD);

    /// <summary>Makes a texture from tightly packed RGBA bytes (width * height * 4).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureHandle texture);

    /// <summary>Draws <paramref name="source"/> of the texture into <paramref name="destination"/>, rotated about its centre.</summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotationDegrees, Color tint);

    /// <summary>
    /// Puts <paramref name="source"/> of the texture into <paramref name="destination"/> in place of
    /// what is there, alpha and all, with no blending: for pictures known to be opaque, which then
    /// look as they would blended, at less cost where blending is paid per pixel.
    /// </summary>
    void CopyTexture(TextureHandle texture, Rect source, Rect destination) => DrawTexture(texture, source, destination, 0f, Color.White);

    /// <summary>
    /// Makes an off-screen target of this size in pixels, cleared to transparent. Its texture
    /// is drawn with <see cref="DrawTexture"/> like any other (the right way up) and goes with
    /// <see cref="DestroyRenderTarget"/>, not <see cref="DestroyTexture"/>.
    /// </summary>
    RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>
    /// Sends what is drawn next into <paramref name="target"/>, in its pixels (origin top left),
    /// until <see cref="EndRenderTarget"/>. Targets do not nest and are not begun inside a world pass.
    /// </summary>
    void BeginRenderTarget(RenderTarget target);

    void EndRenderTarget();

    void DestroyRenderTarget(RenderTarget target);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);

    /// <summary>The size one line of text takes when drawn at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Clips drawing to a screen rectangle until <see cref="EndScissor"/>.</summary>
    void BeginScissor(Rect rect);

    void EndScissor();
}
