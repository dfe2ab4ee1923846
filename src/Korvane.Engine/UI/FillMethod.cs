/*
 * Chooses the axis along which a filled image grows from its FillOrigin edge.
 */
namespace Korvane.Engine.UI;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}
