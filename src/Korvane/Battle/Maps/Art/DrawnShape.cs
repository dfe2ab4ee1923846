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
    private readonly bool grayscale;

    /// <param name="designSize">The art's own width and height in design units.</param>
    /// <param name="drawing">Draws the art with the pen it is given.</param>
    /// <param name="cullAlongX">For wide layers drawn flat in their plane; see <see cref="ArtPen"/>.</param>
    /// <param name="grayscale">Draws the art in greys of the same brightness.</param>
    public DrawnShape(Vector2 designSize, ArtDrawing drawing, bool cullAlongX = false, bool grayscale = false)
    {
        this.designSize = designSize;
        this.drawing = drawing;
        this.cullAlongX = cullAlongX;
        this.grayscale = grayscale;
    }

    public bool IsGrayscale => grayscale;

    /// <summary>The same art drawn in greys.</summary>
    public DrawnShape Grayscale() => grayscale ? this : new DrawnShape(designSize, drawing, cullAlongX, grayscale: true);

    public void Draw(UiPainter painter, UiRect rect, Color tint)
    {
        var pen = new ArtPen(painter, rect, designSize, tint, cullAlongX, grayscale);
        drawing(in pen);
    }
}
