/*
 * Turns draw calls into DrawCommand values that Add appends to the bound render target's list, or
 * to the frame in progress when none is bound. EndFrame swaps that frame with the completed one,
 * which LastFrame and TextsDrawn read, so a frame's drawing shows there only once EndFrame has
 * run. Opening a world pass sets a flag that is stamped on the commands; their coordinates are
 * stored as given, without the view applied. A render target must be begun outside a world pass
 * and ended before another begins.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// A renderer with no window: it records the draw calls of the last frame so tests can ask what
/// was drawn. Text is measured with a fixed advance of 0.55 em per character. What is drawn into
/// a render target is kept apart, per target, from its last begin (<see cref="CommandsDrawnInto"/>).
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private List<DrawCommand> current = new();
    private List<DrawCommand> completed = new();
    private readonly Dictionary<int, TextureHandle> textures = new();
    private readonly Dictionary<int, List<DrawCommand>> renderTargets = new();
    /// <summary>
    /// Null while drawing goes to the frame. Otherwise the very list held in renderTargets, so
    /// commands land there directly and DestroyRenderTarget can tell a bound target by reference.
    /// </summary>
    private List<DrawCommand>? boundTarget;
    /// <summary>
    /// Shared by textures and render targets, so a target's own texture never has the id of a plain
    /// one.
    /// </summary>
    private int nextTextureId = 1;
    private bool inWorld;

    public RecordingRenderer(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The draw calls of the last completed frame. The list is reused when the next frame ends: ask again rather than keep it.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => completed;

    /// <summary>Every text drawn in the last completed frame, in order.</summary>
    public IEnumerable<string> TextsDrawn => completed.Where(static c => c.Kind == DrawCommandKind.Text).Select(static c => c.Text!);

    public int FramesCompleted { get; private set; }

    public int LiveTextureCount => textures.Count;

    public int LiveRenderTargetCount => renderTargets.Count;

    /// <summary>The draw calls sent into a target since it was last begun.</summary>
    public IReadOnlyList<DrawCommand> CommandsDrawnInto(RenderTarget target) =>
        renderTargets.TryGetValue(target.Id, out var commands)
            ? commands
            : throw new InvalidOperationException($"Render target {target.Id} was not created by this renderer or was destroyed.");

    public void BeginFrame() => current.Clear();

    public void EndFrame()
    {
        // Swapped, not copied: a battle draws thousands of commands a frame.
        (completed, current) = (current, completed);
        // After the swap this holds the frame before last; emptying it keeps its storage for
        // reuse.
        current.Clear();
        FramesCompleted++;
    }

    public void Clear(Color color) => Add(new DrawCommand(DrawCommandKind.Clear, color, InWorldPass: inWorld));

    public void BeginWorldPass(View2D view)
    {
        if (inWorld)
        {
            throw new InvalidOperationException("A world pass is already open; passes do not nest.");
        }

        inWorld = true;
    }

    public void EndWorldPass() => inWorld = false;

    public void BeginScreenPass()
    {
    }

    public void EndScreenPass()
    {
    }

    public void DrawRectangle(Rect rect, Color color) => Add(new DrawCommand(DrawCommandKind.Rectangle, color, rect, InWorldPass: inWorld));

    public void DrawRectangleLines(Rect rect, float thickness, Color color) => Add(new DrawCommand(DrawCommandKind.RectangleLines, color, rect, Size: thickness, InWorldPass: inWorld));

    public void DrawRoundedRectangle(Rect rect, float radius, Color color) => Add(new DrawCommand(DrawCommandKind.RoundedRectangle, color, rect, Size: radius, InWorldPass: inWorld));

    /// <summary>
    /// From and Size keep the exact circle and Bounds its box: centre (10, 10) with radius 4 gives
    /// x 6, y 6, width 8, height 8.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand(DrawCommandKind.Circle, color, new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), Size: radius, From: center, InWorldPass: inWorld));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(new DrawCommand(DrawCommandKind.Line, color, Size: thickness, From: from, To: to, InWorldPass: inWorld));

    /// <summary>
    /// Only the box around the corners is kept, not the corners themselves; quads and polygons do
    /// likewise.
    /// </summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new DrawCommand(DrawCommandKind.Triangle, color, Rect.FromPoints(stackalloc[] { a, b, c }), InWorldPass: inWorld));

    public void DrawConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Add(new DrawCommand(DrawCommandKind.Polygon, color, BoundsOf(points), InWorldPass: inWorld));

    /// <summary>
    /// One command holds one colour, so the first corner's stands for all four.
    /// </summary>
    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colorA, Color colorB, Color colorC, Color colorD) =>
        Add(new DrawCommand(DrawCommandKind.Quad, colorA, Rect.FromPoints(stackalloc[] { a, b, c, d }), InWorldPass: inWorld));

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2 by 2 texture needs exactly 16 bytes. The bytes are checked for length but not
        // stored.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Texture bytes must be width * height * 4.", nameof(rgba));
        }

        var handle = new TextureHandle(nextTextureId++, width, height);
        textures[handle.Id] = handle;
        return handle;
    }

    public void DestroyTexture(TextureHandle texture) => textures.Remove(texture.Id);

    /// <summary>
    /// The texture's id goes into Size, as a float, to tell which texture was drawn. Source and
    /// rotation are dropped, so Bounds is the destination before rotation.
    /// </summary>
    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotationDegrees, Color tint) =>
        Add(new DrawCommand(DrawCommandKind.Texture, tint, destination, Size: texture.Id, InWorldPass: inWorld));

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var target = new RenderTarget(new TextureHandle(nextTextureId++, width, height));
        renderTargets[target.Id] = new List<DrawCommand>();
        return target;
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        if (boundTarget is not null)
        {
            throw new InvalidOperationException("A render target is already bound; targets do not nest.");
        }

        if (inWorld)
        {
            throw new InvalidOperationException("A render target cannot begin inside a world pass.");
        }

        boundTarget = renderTargets.TryGetValue(target.Id, out var commands)
            ? commands
            : throw new InvalidOperationException($"Render target {target.Id} was not created by this renderer or was destroyed.");
        boundTarget.Clear();
    }

    public void EndRenderTarget()
    {
        if (boundTarget is null)
        {
            throw new InvalidOperationException("No render target is bound.");
        }

        boundTarget = null;
    }

    public void DestroyRenderTarget(RenderTarget target)
    {
        // With no target bound this never matches, and an id not found falls through to a removal
        // that does nothing.
        if (renderTargets.TryGetValue(target.Id, out var commands) && ReferenceEquals(commands, boundTarget))
        {
            throw new InvalidOperationException("A render target cannot be destroyed while it is bound.");
        }

        renderTargets.Remove(target.Id);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        var size = MeasureText(text, fontSize);
        Add(new DrawCommand(DrawCommandKind.Text, color, new Rect(position.X, position.Y, size.X, size.Y), text, fontSize, InWorldPass: inWorld));
    }

    /// <summary>
    /// Four characters at size 20 measure 44 by 20; DrawText takes its bounds from here, so the two
    /// agree.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

    public void BeginScissor(Rect rect)
    {
    }

    public void EndScissor()
    {
    }

    // The same box as Rect.FromPoints, two points at a time: a battle frame records thousands of
    // polygons and their bounds were much of the cost of recording them.
    private static Rect BoundsOf(ReadOnlySpan<Vector2> points)
    {
        // The first load reads four floats, so two points must exist; fewer, empty included, go to
        // the plain path.
        if (!Vector128.IsHardwareAccelerated || points.Length < 2)
        {
            return Rect.FromPoints(points);
        }

        // Views the points as one run of floats, x then y, so a vector holds x0, y0, x1, y1.
        ref var first = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(points));
        var pairs = points.Length / 2;
        var min = Vector128.LoadUnsafe(ref first);
        var max = min;
        for (var i = 1; i < pairs; i++)
        {
            // Each pair is four floats, hence i * 4. Five points give two pairs: floats 0 to 3
            // seed min and max, this reads 4 to 7, and the fifth point is left over.
            var pair = Vector128.LoadUnsafe(ref first, (nuint)(i * 4));
            min = Vector128.Min(min, pair);
            max = Vector128.Max(max, pair);
        }

        // The vectors still hold separate results for even and odd points; this merges the two.
        var low = Vector2.Min(new Vector2(min.GetElement(0), min.GetElement(1)), new Vector2(min.GetElement(2), min.GetElement(3)));
        var high = Vector2.Max(new Vector2(max.GetElement(0), max.GetElement(1)), new Vector2(max.GetElement(2), max.GetElement(3)));
        if ((points.Length & 1) != 0)
        {
            // For (0, 0), (4, 1), (2, 5) the one pair gives low (0, 0) and high (4, 1); the last
            // point raises high to (4, 5), so the box is 4 wide and 5 high.
            var last = points[^1];
            low = Vector2.Min(low, last);
            high = Vector2.Max(high, last);
        }

        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }

    // Each command is built already marked with its pass, so recording one copies it once: a battle frame records thousands.
    private void Add(in DrawCommand command) => (boundTarget ?? current).Add(command);
}
