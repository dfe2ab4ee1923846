using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Four world points making two triangles, (0, 1, 2) and (2, 1, 3): a strip, so 0 and 1 are the
/// two corners of one end and 2 and 3 those of the other. Shot traces are built this way.
/// </summary>
public readonly record struct WorldQuad(Vector3 Vertex0, Vector3 Vertex1, Vector3 Vertex2, Vector3 Vertex3)
{
    /// <summary>The centre of the axis-aligned box around the four points.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            var min = Vector3.Min(Vector3.Min(Vertex0, Vertex1), Vector3.Min(Vertex2, Vertex3));
            var max = Vector3.Max(Vector3.Max(Vertex0, Vertex1), Vector3.Max(Vertex2, Vertex3));
            return (min + max) / 2f;
        }
    }
}
