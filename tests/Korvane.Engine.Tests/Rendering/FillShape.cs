using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>Vector art that fills its rectangle with the tint.</summary>
internal sealed class FillShape : IUiShape
{
    public void Draw(UiPainter painter, UiRect rect, Color tint) => painter.FillRect(rect, tint);
}
