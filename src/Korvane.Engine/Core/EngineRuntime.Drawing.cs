/*
 * Draws a frame as a world pass followed by a screen pass, skipping a pass that has nothing to
 * draw. Each pass gathers its drawables into the shared drawOrder list, sorts it and draws it,
 * then empties it for the next user. One-frame quads join the world pass as entries without a
 * drawable that point into frameQuads by index. Failures while reading a drawable's order or
 * drawing an entry are logged one by one, so the remaining entries still get drawn.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Lower values draw first, so later entries cover earlier ones where they overlap. List.Sort
    /// does not keep the order of equal items, so Sequence breaks ties; without it, equal drawables
    /// could swap places between frames.
    /// </summary>
    private static readonly Comparison<DrawEntry> byDrawOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
        : a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
        : a.Sequence.CompareTo(b.Sequence);

    private readonly List<WorldDrawable> worldDrawables = new();
    private readonly List<ScreenDrawable> screenDrawables = new();

    // Reused every frame so drawing allocates nothing once the lists have grown.
    private readonly List<DrawEntry> drawOrder = new();
    private readonly List<FrameQuad> frameQuads = new();

    /// <summary>
    /// Draws a one-colour quad in the world pass of this frame only, through the world projector,
    /// ordered with the world drawables by the depth of its centre and <paramref name="sortingOrder"/>.
    /// Queued while the world pass draws (or after it), it shows in the next frame instead.
    /// </summary>
    public void DrawQuadThisFrame(in WorldQuad quad, Color color, int sortingOrder = 0) =>
        frameQuads.Add(new FrameQuad(quad, color, sortingOrder));

    private void DrawAll(IRenderer renderer)
    {
        // Fixes which quads belong to this frame. If 3 are queued and a Draw adds a fourth, the
        // first 3 are drawn and removed, and the fourth moves to index 0 for the next frame.
        var quadCount = frameQuads.Count;
        if (worldDrawables.Count > 0 || quadCount > 0)
        {
            renderer.BeginWorldPass(WorldView);
            try
            {
                CollectWorld(quadCount);
                DrawCollected(renderer);
            }
            finally
            {
                // Runs even when collecting or sorting throws: the screen pass must not inherit
                // world entries, and this frame's quads must not show again. Quads are removed
                // only after drawing because the entries refer to them by index.
                drawOrder.Clear();
                frameQuads.RemoveRange(0, quadCount);
                renderer.EndWorldPass();
            }
        }

        if (screenDrawables.Count > 0)
        {
            renderer.BeginScreenPass();
            try
            {
                for (var i = 0; i < screenDrawables.Count; i++)
                {
                    Collect(screenDrawables[i], i);
                }

                drawOrder.Sort(byDrawOrder);
                DrawCollected(renderer);
            }
            finally
            {
                drawOrder.Clear();
                renderer.EndScreenPass();
            }
        }
    }

    private void CollectWorld(int quadCount)
    {
        for (var i = 0; i < worldDrawables.Count; i++)
        {
            Collect(worldDrawables[i], i);
        }

        var projector = WorldProjector;
        for (var i = 0; i < quadCount; i++)
        {
            // The negation makes a larger DepthOf draw earlier: depths of 10 and 4 become -10 and
            // -4, and -10 sorts first.
            var depth = -projector.DepthOf(frameQuads[i].Quad.BoundsCenter);
            // Numbering continues after the drawables, so on a full tie a quad draws over them:
            // with 5 drawables the first quad gets sequence 5.
            drawOrder.Add(new DrawEntry(depth, frameQuads[i].SortingOrder, worldDrawables.Count + i, null, i));
        }

        drawOrder.Sort(byDrawOrder);
    }

    private void Collect<T>(T drawable, int sequence)
        where T : Component, IDrawOrder
    {
        try
        {
            // The index of -1 is never used, since an entry with a drawable is not looked up in
            // frameQuads.
            drawOrder.Add(new DrawEntry(drawable.DrawDepth, drawable.SortingOrder, sequence, drawable, -1));
        }
        catch (Exception exception)
        {
            // A drawable whose order cannot be read is left out of this frame, like one whose Draw throws.
            Log.Exception(exception, drawable);
        }
    }

    private void DrawCollected(IRenderer renderer)
    {
        for (var i = 0; i < drawOrder.Count; i++)
        {
            var entry = drawOrder[i];
            try
            {
                // The active check happens here rather than when collecting, because an earlier
                // Draw in the same pass may disable a later drawable. An inactive one matches no
                // case and is skipped.
                switch (entry.Drawable)
                {
                    case WorldDrawable { IsActiveAndEnabled: true } world:
                        world.Draw(renderer);
                        break;
                    case ScreenDrawable { IsActiveAndEnabled: true } screen:
                        screen.Draw(renderer);
                        break;
                    case null:
                        DrawFrameQuad(renderer, frameQuads[entry.QuadIndex]);
                        break;
                }
            }
            catch (Exception exception)
            {
                // A quad has no component to blame, so its failure is logged against the runtime.
                Log.Exception(exception, (object?)entry.Drawable ?? this);
            }
        }
    }

    private void DrawFrameQuad(IRenderer renderer, in FrameQuad frameQuad)
    {
        var projector = WorldProjector;
        var quad = frameQuad.Quad;
        var color = frameQuad.Color;

        // The strip's corners in order around its edge: 0, 1, 3, 2.
        renderer.DrawQuad(
            projector.WorldToScreen(quad.Vertex0),
            projector.WorldToScreen(quad.Vertex1),
            projector.WorldToScreen(quad.Vertex3),
            projector.WorldToScreen(quad.Vertex2),
            color,
            color,
            color,
            color);
    }

    /// <summary>
    /// Drawable and QuadIndex are alternatives: a null Drawable means QuadIndex is a valid position
    /// in frameQuads.
    /// </summary>
    private readonly record struct DrawEntry(float Depth, int SortingOrder, int Sequence, Component? Drawable, int QuadIndex);

    private readonly record struct FrameQuad(WorldQuad Quad, Color Color, int SortingOrder);
}
