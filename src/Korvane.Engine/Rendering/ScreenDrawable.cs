using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>A component drawn in the screen pass, after the world, while it is enabled and active.</summary>
public abstract class ScreenDrawable : Component, IDrawOrder
{
    public virtual float DrawDepth => 0f;

    public int SortingOrder { get; set; }

    public abstract void Draw(IRenderer renderer);
}
