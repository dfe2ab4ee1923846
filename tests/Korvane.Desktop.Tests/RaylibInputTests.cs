/*
 * Checks how game keys turn into Raylib keys and how GLFW's functions are found inside the Raylib
 * library. The mapping tests call RaylibInput alone. The lookup tests go from the packaged file's
 * symbol table, read by ElfSymbolTable, to the addresses RaylibGlfw binds in the loaded library.
 * The failure theory writes small broken files to the temp folder and expects each to be refused
 * by path and reason.
 */
using Korvane.Engine.Input;
using Korvane.Platform.Raylib;
using Raylib_cs;

namespace Korvane.Desktop.Tests;

public sealed class RaylibInputTests
{
    /// <summary>
    /// The test that reads this path is a plain Fact with no skip, so the linux-x64 library has to
    /// be in the test output on whatever system runs it.
    /// </summary>
    private static readonly string PackagedRaylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>Files that are no full ELF symbol table, each with what its failure must say.</summary>
    public static TheoryData<byte[], string> NotSymbolTables => new()
    {
        { "{ \"json\": true }"u8.ToArray(), "is not an ELF file" },
        { Header(elfClass: 1), "is not a 64-bit little-endian ELF file" },
        { Header(elfClass: 2), "has no full symbol table; it was stripped" },
    };

    [Fact]
    public void Every_key_but_none_maps_to_its_own_raylib_key()
    {
        // Enum.GetValues returns a value once per name, so two Key names sharing one number would
        // appear twice here and fail the distinct count below.
        var keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();

        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();

        Assert.Equal(keys.Length, mapped.Distinct().Count());
        // Distinctness alone would let one single key map to Null, so that is ruled out
        // separately.
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.Keypad0, KeyboardKey.Kp0)]
    [InlineData(Key.Keypad7, KeyboardKey.Kp7)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Ranges_of_keys_line_up_with_raylib(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibInput.ToRaylib(key));
    }

    [Fact]
    public void The_packaged_library_keeps_the_glfw_functions_the_mouse_is_heard_through()
    {
        var symbols = ElfSymbolTable.Read(PackagedRaylib);

        var addresses = new[] { "glfwSetMouseButtonCallback", "glfwGetWindowUserPointer", "glfwSetWindowUserPointer", "GetWindowHandle" }
            .Select(symbols.ValueOf)
            .ToArray();

        // An address of zero or one shared by two names would mean the lookup did not really find
        // each function.
        Assert.DoesNotContain(0UL, addresses);
        Assert.Equal(addresses.Length, addresses.Distinct().Count());
        // An unknown name has to throw and quote itself rather than come back as zero.
        var missing = Assert.Throws<KeyNotFoundException>(() => symbols.ValueOf("glfwNoSuchFunction"));
        Assert.Contains("'glfwNoSuchFunction'", missing.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_glfw_functions_are_bound_inside_the_loaded_library()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Raylib's GLFW functions are only looked up on Linux.");

        // Binding checks a second exported function against the file's table, so a wrong load
        // address or a different file fails here.
        var bound = new[] { RaylibGlfw.SetMouseButtonCallback, RaylibGlfw.GetWindowUserPointer, RaylibGlfw.SetWindowUserPointer };

        Assert.DoesNotContain(0, bound);
        Assert.Equal(bound.Length, bound.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(NotSymbolTables))]
    public void A_file_without_a_full_symbol_table_fails_naming_it(byte[] content, string reason)
    {
        // The random name keeps cases from meeting in the shared temp folder and makes the path
        // unmistakable in the message.
        var path = Path.Combine(Path.GetTempPath(), $"korvane-elf-{Guid.NewGuid():N}.so");
        File.WriteAllBytes(path, content);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => ElfSymbolTable.Read(path));

            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A bare ELF header with no sections: what a stripped library looks like here.</summary>
    private static byte[] Header(byte elfClass)
    {
        // A 64-bit ELF header is 64 bytes long. The magic fills bytes 0 to 3 and whatever is not
        // set stays zero, including the section table's offset and count.
        var header = new byte[64];
        "\u007FELF"u8.CopyTo(header);
        // Byte 4 is the class, 1 for 32-bit and 2 for 64-bit, and byte 5 set to 1 means
        // little-endian. Class 1 therefore fails on the format, while class 2 gets past it and
        // fails on the missing symbols.
        header[4] = elfClass;
        header[5] = 1;
        return header;
    }
}
