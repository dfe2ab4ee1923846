using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Maps.Art;

/// <summary>Vector art drawn by a function in design units, stretched to whatever rectangle shows it.</summary>
internal sealed class DrawnShape : IUiShape
{
    private readonly Vector2 designSize;
    private readonly ArtDrawing drawing;

    public DrawnShape(Vector2 designSize, ArtDrawing drawing)
    {
        this.designSize = designSize;
        this.drawing = drawing;
    }

    public void Draw(UiPainter painter, UiRect rect, Color tint)
    {
        var pen = new ArtPen(painter, rect, designSize, tint);
        drawing(in pen);
    }
}
