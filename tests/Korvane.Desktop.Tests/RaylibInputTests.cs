using Korvane.Engine.Input;
using Korvane.Platform.Raylib;
using Raylib_cs;

namespace Korvane.Desktop.Tests;

public sealed class RaylibInputTests
{
    [Fact]
    public void Every_key_but_none_maps_to_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();

        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();

        Assert.Equal(keys.Length, mapped.Distinct().Count());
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
}
