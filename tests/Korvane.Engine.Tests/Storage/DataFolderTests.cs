/*
 * Pins the order in which DataFolder.Resolve picks a folder, using a dictionary lookup in place of
 * the process environment so that no real variable matters. The override is taken as it is, while
 * the XDG folder gets "korvane" appended.
 */
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static TheoryData<string?, string?, string> Cases => new()
    {
        { "/srv/korvane-test", "/xdg", "/srv/korvane-test" },
        { "/srv/korvane-test", null, "/srv/korvane-test" },
        { null, "/xdg", Path.Combine("/xdg", "korvane") },
        { "  ", "/xdg", Path.Combine("/xdg", "korvane") },
        { "", "/xdg", Path.Combine("/xdg", "korvane") },
        { null, null, Path.Combine(Home, ".local", "share", "korvane") },
        { "", " ", Path.Combine(Home, ".local", "share", "korvane") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_override_wins_then_xdg_data_home_then_the_home_folder(string? overridden, string? dataHome, string expected)
    {
        // A null value reads the same as an absent variable, and a value of spaces must count as
        // unset too.
        var variables = new Dictionary<string, string?> { ["KORVANE_DATA_DIR"] = overridden, ["XDG_DATA_HOME"] = dataHome };

        Assert.Equal(expected, DataFolder.Resolve(name => variables.GetValueOrDefault(name)));
    }
}
