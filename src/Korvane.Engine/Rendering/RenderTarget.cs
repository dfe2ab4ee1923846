namespace Korvane.Engine.Rendering;

/// <summary>
/// An off-screen picture the renderer draws into between <see cref="IRenderer.BeginRenderTarget"/>
/// and <see cref="IRenderer.EndRenderTarget"/>; its <see cref="Texture"/> is then drawn like any
/// other, the right way up. Zero is "no target".
/// </summary>
public readonly record struct RenderTarget(TextureHandle Texture)
{
    public int Id => Texture.Id;

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsValid => Texture.IsValid;
}
