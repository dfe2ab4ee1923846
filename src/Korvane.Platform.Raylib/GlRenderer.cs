using System.Runtime.InteropServices;

namespace Korvane.Platform.Raylib;

/// <summary>The name the current OpenGL context gives its renderer, and what it says about the machine.</summary>
public static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    // Mesa's CPU rasterisers; a virtual GPU (SVGA3D, virgl) passes drawing on to a real one.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "Software Rasterizer" };

    /// <summary>True when <paramref name="renderer"/> names a renderer that draws on the CPU.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Reads the renderer's name from the current context, through the same loader raylib uses. Needs an open window.</summary>
    public static unsafe string ReadCurrent()
    {
        nint getString;
        fixed (byte* name = "glGetString\0"u8)
        {
            getString = ((delegate* unmanaged<byte*, nint>)RaylibGlfw.GetProcAddress)(name);
        }

        if (getString == 0)
        {
            throw new InvalidOperationException("The GL loader has no glGetString.");
        }

        var text = ((delegate* unmanaged<uint, byte*>)getString)(GlRendererName);
        return text == null
            ? throw new InvalidOperationException("The GL context gives no renderer name; is a context current?")
            : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }
}
