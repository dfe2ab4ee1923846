namespace Korvane.Platform.Raylib;

/// <summary>Whether the window asks for multisampled anti-aliasing.</summary>
public enum AntiAliasing
{
    /// <summary>4x MSAA on a GPU, none on a software renderer, where it costs more than the rest of the frame.</summary>
    Auto,

    /// <summary>4x MSAA whatever the renderer.</summary>
    On,

    /// <summary>No MSAA.</summary>
    Off,
}
