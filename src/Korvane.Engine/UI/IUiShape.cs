using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Vector art drawn into a rectangle: the hook a <see cref="Sprite"/> uses for icons made of shapes.</summary>
public interface IUiShape
{
    /// <summary>Draws into <paramref name="rect"/> (local units, y up), tinted by <paramref name="tint"/>.</summary>
    void Draw(UiPainter painter, UiRect rect, Color tint);
}
