namespace Korvane.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    ScreenSpace = 0,

    /// <summary>Placed in the battlefield by its transform and drawn through the world projector.</summary>
    WorldSpace = 1,
}
