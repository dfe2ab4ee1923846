using System.Text.RegularExpressions;

namespace Korvane.Engine.Tests.Source;

/// <summary>
/// Battle code is handed what it works with: the scene builders sit above it, and the running
/// battle reaches its units, bunkers, trenches and views because it gives itself to them. Only the
/// battle root registers in the game's static edge, for the services and scene roots.
/// </summary>
public sealed partial class BattleDependencyTests
{
    private const string BattleFolder = "src/Korvane/Battle";

    public static TheoryData<string, string> Rules => new()
    {
        { "the scene builders", ScenesNamespace().ToString() },
        { "the static battle slot", StaticBattleSlot().ToString() },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Battle_code_does_not_reach_up_for(string what, string pattern)
    {
        var root = SourceRoot();
        var rule = new Regex(pattern, RegexOptions.CultureInvariant);
        var found = Directory.EnumerateFiles(Path.Combine(root, BattleFolder), "*.cs", SearchOption.AllDirectories)
            .Where(file => !IsBuildOutput(root, file) && !IsBattleRoot(file))
            .SelectMany(file => File.ReadLines(file)
                .Select((line, index) => (line, index))
                .Where(entry => rule.IsMatch(entry.line))
                .Select(entry => $"{Path.GetRelativePath(root, file)}:{entry.index + 1}"))
            .ToList();

        Assert.True(found.Count == 0, $"Battle code reaches for {what} at " + string.Join(", ", found));
    }

    // The battle root's own partial files register it and check that no other battle is running.
    private static bool IsBattleRoot(string file) => Path.GetFileName(file).StartsWith("BattleContext", StringComparison.Ordinal);

    [GeneratedRegex(@"\bKorvane\.Scenes\b")]
    private static partial Regex ScenesNamespace();

    // "G.BattleModes" is a service and stays open to battle code.
    [GeneratedRegex(@"\bG\.Battle\b")]
    private static partial Regex StaticBattleSlot();

    private static bool IsBuildOutput(string root, string file) =>
        Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static string SourceRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No Korvane.sln above {AppContext.BaseDirectory}: the source scan runs only from a build inside the source tree.");
    }
}
