using System.Globalization;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Korvane.Platform.Raylib;

/// <summary>
/// GLFW functions inside raylib's native library. Raylib compiles GLFW in without exporting it,
/// so each is found in the library file's full symbol table and called at its distance from an
/// exported raylib function. A library where they cannot be found fails here, with the reason,
/// rather than quietly losing input.
/// </summary>
internal static class RaylibGlfw
{
    private const string Anchor = "GetWindowHandle";
    private const string Check = "PollInputEvents";

    // Bound once per process like a P/Invoke entry point: a loaded library does not move.
    private static readonly Lazy<EntryPoints> Bound = new(Bind);

    /// <summary><c>GLFWmousebuttonfun glfwSetMouseButtonCallback(GLFWwindow*, GLFWmousebuttonfun)</c>.</summary>
    public static nint SetMouseButtonCallback => Bound.Value.SetMouseButtonCallback;

    /// <summary><c>void* glfwGetWindowUserPointer(GLFWwindow*)</c>.</summary>
    public static nint GetWindowUserPointer => Bound.Value.GetWindowUserPointer;

    /// <summary><c>void glfwSetWindowUserPointer(GLFWwindow*, void*)</c>.</summary>
    public static nint SetWindowUserPointer => Bound.Value.SetWindowUserPointer;

    /// <summary><c>GLFWglproc glfwGetProcAddress(const char*)</c>: the GL loader raylib itself uses.</summary>
    public static nint GetProcAddress => Bound.Value.GetProcAddress;

    private static EntryPoints Bind()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("Mouse clicks are read from GLFW inside raylib's native library, which is only looked up on Linux.");
        }

        var library = NativeLibrary.Load("raylib", typeof(Rl).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, Anchor);
        var path = MappedFileAt(anchor);
        try
        {
            var symbols = ElfSymbolTable.Read(path);
            var loadBase = anchor - (nint)symbols.ValueOf(Anchor);
            if (NativeLibrary.GetExport(library, Check) != loadBase + (nint)symbols.ValueOf(Check))
            {
                throw new InvalidDataException($"The symbols of '{path}' do not match the library loaded from it.");
            }

            return new EntryPoints(
                loadBase + (nint)symbols.ValueOf("glfwSetMouseButtonCallback"),
                loadBase + (nint)symbols.ValueOf("glfwGetWindowUserPointer"),
                loadBase + (nint)symbols.ValueOf("glfwSetWindowUserPointer"),
                loadBase + (nint)symbols.ValueOf("glfwGetProcAddress"));
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException)
        {
            throw new InvalidOperationException($"Cannot hear mouse buttons through raylib's GLFW, so short clicks would be lost: {e.Message}", e);
        }
    }

    /// <summary>The file mapped at an address of this process, from the kernel's list of mappings.</summary>
    private static string MappedFileAt(nint address)
    {
        var target = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (target >= start && target < end)
            {
                return fields.Length == 6 && fields[5].StartsWith('/')
                    ? fields[5].Trim()
                    : throw new InvalidOperationException($"Raylib's code at 0x{target:x} is not mapped from a file.");
            }
        }

        throw new InvalidOperationException($"No mapping of this process holds raylib's code at 0x{target:x}.");
    }

    private sealed record EntryPoints(nint SetMouseButtonCallback, nint GetWindowUserPointer, nint SetWindowUserPointer, nint GetProcAddress);
}
