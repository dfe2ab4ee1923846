namespace Korvane.Engine.Rendering;

/// <summary>The enabled main cameras of one engine, latest last, and the projector the first of them replaced.</summary>
internal sealed class MainCameras
{
    public List<Camera> Enabled { get; } = new();

    public IWorldProjector? Replaced { get; set; }
}
