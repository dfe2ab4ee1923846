/*
 * Tells which shape or operation a recorded DrawCommand stands for.
 */
namespace Korvane.Engine.Rendering;

public enum DrawCommandKind
{
    Clear,
    Rectangle,
    RectangleLines,
    RoundedRectangle,
    Circle,
    Line,
    Triangle,
    Polygon,
    Quad,
    Texture,
    Text,
}
