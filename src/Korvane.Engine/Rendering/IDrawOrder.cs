namespace Korvane.Engine.Rendering;

/// <summary>Drawables are drawn in ascending <see cref="DrawDepth"/>, then ascending <see cref="SortingOrder"/>; ties keep the order they were enabled in.</summary>
public interface IDrawOrder
{
    float DrawDepth { get; }

    int SortingOrder { get; }
}
