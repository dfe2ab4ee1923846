using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>A component drawn in the world pass while it is enabled and active.</summary>
public abstract class WorldDrawable : Component, IDrawOrder
{
    /// <summary>
    /// By default the negated depth of the object's position under the engine's world projector,
    /// so further objects are drawn first; <see cref="SortingOrder"/> orders those at equal depth.
    /// </summary>
    public virtual float DrawDepth => GameObject.Runtime is { } runtime ? -runtime.WorldProjector.DepthOf(Transform.Position) : 0f;

    public int SortingOrder { get; set; }

    public abstract void Draw(IRenderer renderer);
}
