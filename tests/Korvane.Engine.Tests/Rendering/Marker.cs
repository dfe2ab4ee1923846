using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>Draws one rectangle whose red channel is its <see cref="Id"/>, so tests can read the draw order.</summary>
internal sealed class Marker : WorldDrawable
{
    public byte Id { get; set; }

    public override void Draw(IRenderer renderer) => renderer.DrawRectangle(new Rect(0f, 0f, 1f, 1f), new Color(Id, 0, 0));
}
