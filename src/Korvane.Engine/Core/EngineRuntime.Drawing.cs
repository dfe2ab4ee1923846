using Korvane.Engine.Rendering;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private readonly List<WorldDrawable> worldDrawables = new();
    private readonly List<ScreenDrawable> screenDrawables = new();

    private void DrawAll(IRenderer renderer)
    {
        if (worldDrawables.Count > 0)
        {
            renderer.BeginWorldPass(WorldView);
            foreach (var drawable in SortedForDrawing(worldDrawables))
            {
                Invoke(() => drawable.Draw(renderer), drawable);
            }

            renderer.EndWorldPass();
        }

        if (screenDrawables.Count > 0)
        {
            renderer.BeginScreenPass();
            foreach (var drawable in SortedForDrawing(screenDrawables))
            {
                Invoke(() => drawable.Draw(renderer), drawable);
            }

            renderer.EndScreenPass();
        }
    }

    // Stable: equal keys keep registration order.
    private static IEnumerable<T> SortedForDrawing<T>(List<T> drawables)
        where T : Component, IDrawOrder =>
        drawables.ToArray().OrderBy(static d => d.DrawDepth).ThenBy(static d => d.SortingOrder);
}
