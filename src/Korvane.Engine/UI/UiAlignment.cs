namespace Korvane.Engine.UI;

/// <summary>Where content sits in a rectangle (text in its box, children in a layout group).</summary>
public enum UiAlignment
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
