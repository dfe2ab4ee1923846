/*
 * Scans source text line by line for doc comments with more than one summary. StackedSummaryLines
 * does the detecting: the theory proves it on small snippets, and the fact then runs it over the
 * .cs files under src and tests, reporting each hit as path and line. The scan finds its root by
 * walking up from the test binary, so it needs a build located inside the source tree.
 */
namespace Korvane.Engine.Tests.Source;

/// <summary>
/// The compiler checks each doc comment's XML and names but not how many summaries one member
/// carries: a second block stacked on the first is silently merged into the docs.
/// </summary>
public sealed class DocCommentTests
{
    public static TheoryData<string, int[]> Snippets => new()
    {
        { "/// <summary>One.</summary>\npublic int A;\n/// <summary>Two.</summary>\npublic int B;", Array.Empty<int>() },
        { "/// <summary>One.</summary>\n/// <summary>Two.</summary>\npublic int A;", new[] { 2 } },
        { "/// <summary>\n/// One.\n/// </summary>\n\n// A note.\n///   <summary>Two.</summary>\npublic int A;", new[] { 6 } },
        { "/// <summary>One.</summary>\n[Fact]\npublic int A;\n/// <summary>Two.</summary>\n/// <summary>Three.</summary>\npublic int B;", new[] { 5 } },
        { "/// <summary>Uses <see cref=\"A\"/>.</summary>\n/// <remarks>Unlike a <c>summary</c>.</remarks>\npublic int A;", Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void A_second_summary_in_one_doc_comment_is_found_at_its_line(string source, int[] lines)
    {
        Assert.Equal(lines, StackedSummaryLines(source.Split('\n')));
    }

    [Fact]
    public void No_member_in_the_source_tree_carries_two_summaries()
    {
        var root = SourceRoot();
        var found = new[] { "src", "tests" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(file => !IsBuildOutput(root, file))
            .SelectMany(file => StackedSummaryLines(File.ReadAllLines(file))
                .Select(line => $"{Path.GetRelativePath(root, file)}:{line}"))
            .ToList();

        Assert.True(found.Count == 0, "A doc comment holds a second <summary> at " + string.Join(", ", found));
    }

    // One doc comment runs across blank lines and plain comments, as the compiler reads it, and
    // ends at the first line of code.
    private static List<int> StackedSummaryLines(IReadOnlyList<string> lines)
    {
        var stacked = new List<int>();
        // Counts summaries since the last line of code; three stacked ones report both the second
        // and the third.
        var summaries = 0;
        for (var index = 0; index < lines.Count; index++)
        {
            var line = lines[index].Trim();
            if (line.StartsWith("///", StringComparison.Ordinal))
            {
                if (line.Contains("<summary>", StringComparison.Ordinal) && ++summaries > 1)
                {
                    stacked.Add(index + 1);
                }
            }
            else if (line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal))
            {
                summaries = 0;
            }
        }

        return stacked;
    }

    /// <summary>
    /// Splitting the path relative to the root keeps a folder named "bin" or "obj" above the
    /// checkout from excluding every file.
    /// </summary>
    private static bool IsBuildOutput(string root, string file) =>
        Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static string SourceRoot()
    {
        // Parent is null above the top folder, which ends the loop and leads to the exception.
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
