namespace Korvane.Engine.Storage;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "KORVANE_DATA_DIR";

    /// <summary>
    /// <c>KORVANE_DATA_DIR</c> when set, else <c>$XDG_DATA_HOME/korvane</c>, else
    /// <c>~/.local/share/korvane</c>. The folder is not created here.
    /// </summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve()"/>, reading variables through <paramref name="readVariable"/>.</summary>
    public static string Resolve(Func<string, string?> readVariable)
    {
        ArgumentNullException.ThrowIfNull(readVariable);
        var overridden = readVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }

        var dataHome = readVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome))
        {
            return Path.Combine(dataHome, "korvane");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException($"Cannot find the data folder: the home folder is unknown and neither {OverrideVariable} nor XDG_DATA_HOME is set.");
        }

        return Path.Combine(home, ".local", "share", "korvane");
    }
}
