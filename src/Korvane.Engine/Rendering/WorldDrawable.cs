using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>A component drawn in the world pass while it is enabled and active.</summary>
public abstract class WorldDrawable : Component, IDrawOrder
{
    public virtual float DrawDepth => 0f;

    public int SortingOrder { get; set; }

    public abstract void Draw(IRenderer renderer);
}
