namespace Korvane.Engine.Rendering;

/// <summary>A texture owned by the renderer that made it; zero is "no texture".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
