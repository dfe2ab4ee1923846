using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>A small piece of HUD art given as a drawing call.</summary>
internal sealed class HudShape : IUiShape
{
    private readonly Action<UiPainter, UiRect, Color> draw;

    public HudShape(Action<UiPainter, UiRect, Color> draw)
    {
        this.draw = draw;
    }

    public void Draw(UiPainter painter, UiRect rect, Color tint) => draw(painter, rect, tint);
}
