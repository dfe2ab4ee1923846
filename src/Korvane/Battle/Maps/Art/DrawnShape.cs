using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Maps.Art;

/// <summary>Vector art drawn by a function in design units, stretched to whatever rectangle shows it.</summary>
internal sealed class DrawnShape : IUiShape
{
    private readonly Vector2 designSize;
    private readonly ArtDrawing drawing;
    private readonly bool cullAlongX;

    /// <param name="designSize">The art's own width and height in design units.</param>
    /// <param name="drawing">Draws the art with the pen it is given.</param>
    /// <param name="cullAlongX">For wide layers drawn flat in their plane; see <see cref="ArtPen"/>.</param>
    public DrawnShape(Vector2 designSize, ArtDrawing drawing, bool cullAlongX = false)
    {
        this.designSize = designSize;
        this.drawing = drawing;
        this.cullAlongX = cullAlongX;
    }

    public void Draw(UiPainter painter, UiRect rect, Color tint)
    {
        var pen = new ArtPen(painter, rect, designSize, tint, cullAlongX);
        drawing(in pen);
    }
}
