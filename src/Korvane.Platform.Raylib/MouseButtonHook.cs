using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Hears each mouse button event of raylib's window as GLFW delivers it, just after raylib has.
/// Raylib keeps only a button's latest state, so a press and a release delivered in one poll
/// (a quick click, a touchpad tap) leave no trace there; this hook sees both. The hook is found
/// through the window's GLFW user pointer, which raylib leaves unused, and lives as long as the
/// window does.
/// </summary>
internal sealed unsafe class MouseButtonHook
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    private readonly Action<int, bool> onButton;
    private delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    private MouseButtonHook(Action<int, bool> onButton) => this.onButton = onButton;

    /// <summary>
    /// Chains <paramref name="onButton"/> (GLFW's button number, whether it went down) after
    /// raylib's own callback on <paramref name="window"/>, a GLFW window handle.
    /// </summary>
    public static void Install(nint window, Action<int, bool> onButton)
    {
        ArgumentNullException.ThrowIfNull(onButton);
        if (window == 0)
        {
            throw new InvalidOperationException("Raylib has no window to hear the mouse of; open the window first.");
        }

        var getUserPointer = (delegate* unmanaged[Cdecl]<nint, nint>)RaylibGlfw.GetWindowUserPointer;
        var setUserPointer = (delegate* unmanaged[Cdecl]<nint, nint, void>)RaylibGlfw.SetWindowUserPointer;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)RaylibGlfw.SetMouseButtonCallback;
        if (getUserPointer(window) != 0)
        {
            throw new InvalidOperationException("The window's GLFW user pointer is taken: the mouse is already heard through it. Make one RaylibInput per window.");
        }

        var hook = new MouseButtonHook(onButton);

        // Never freed: GLFW may call back until the window is gone, and the window outlives the input.
        setUserPointer(window, GCHandle.ToIntPtr(GCHandle.Alloc(hook)));
        hook.previous = setCallback(window, &OnMouseButton);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        var getUserPointer = (delegate* unmanaged[Cdecl]<nint, nint>)RaylibGlfw.GetWindowUserPointer;
        var hook = (MouseButtonHook)GCHandle.FromIntPtr(getUserPointer(window)).Target!;
        if (hook.previous != null)
        {
            hook.previous(window, button, action, mods);
        }

        if (action is GlfwPress or GlfwRelease)
        {
            hook.onButton(button, action == GlfwPress);
        }
    }
}
