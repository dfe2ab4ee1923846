/*
 * Breaks the JSON text of a working test rig by swapping small pieces, loads it and checks the
 * AssetLoadException. ReplaceFirst makes the edits, so a test shows only the part that differs
 * from the good rig. The messages must name the file and the problem, and several problems must
 * arrive in one exception.
 */
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Animation;

/// <summary>A broken skeleton file fails while content loads, naming the file and every problem.</summary>
public sealed class SkeletonFileTests
{
    [Theory]
    [InlineData("\"parent\": \"root\"", "\"parent\": \"spine\"", "names parent 'spine', which is not listed before it")]
    [InlineData("{ \"name\": \"flash\", \"bone\": \"gun\" }", "{ \"name\": \"flash\", \"bone\": \"barrel\" }", "slot 'flash' names missing bone 'barrel'")]
    [InlineData("\"points\": [-0.125, 0.625, 0.125, 0.625, 0, 0.875]", "\"points\": [0, 0, 1, 0, 0.2, 0.2, 0, 1]", "is not convex")]
    [InlineData("{ \"time\": 0.125, \"name\": \"flash\" }", "{ \"time\": 0.125, \"name\": \"flesh\" }", "switches to attachment 'flesh', which no skin has")]
    [InlineData("{ \"time\": 0.4375, \"name\": \"clack\" }", "{ \"time\": 0.75, \"name\": \"clack\" }", "event without a name or outside 0..0.5 s")]
    [InlineData("{ \"bone\": \"arm\", \"rotate\": [[0, 0], [0.375, 90]] }", "{ \"bone\": \"arm\", \"rotate\": [[0, 0], [0.375]] }", "rotate keys must be [time, degrees]")]
    [InlineData("\"color\": \"#ffd000\"", "\"color\": \"gold\"", "'gold' is not a colour")]
    [InlineData("{ \"from\": \"idle\", \"to\": \"run\", \"duration\": 0.125 }", "{ \"from\": \"idle\", \"to\": \"fly\", \"duration\": 0.125 }", "mix 'idle' -> 'fly' names a missing animation")]
    public void A_broken_skeleton_file_is_refused_with_the_file_and_the_problem(string original, string broken, string expected)
    {
        // Fails clearly when the rig's text has changed and a row no longer matches it, before
        // ReplaceFirst goes looking for that piece.
        Assert.Contains(original, TestRig.Json, StringComparison.Ordinal);
        var json = ReplaceFirst(TestRig.Json, original, broken);

        var error = Assert.Throws<AssetLoadException>(() => TestRig.Load(json));

        // One mistake must give exactly one error line, with no follow-up errors from the same
        // cause.
        var line = Assert.Single(error.Errors);
        Assert.StartsWith("skeletons/test_rig.json", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_at_once()
    {
        // Two edits go into the same text and two messages are looked for in one exception, so the
        // loader may not stop at the first problem.
        var json = ReplaceFirst(ReplaceFirst(TestRig.Json, "\"bone\": \"gun\"", "\"bone\": \"barrel\""), "\"name\": \"flash\" }", "\"name\": \"flesh\" }");

        var error = Assert.Throws<AssetLoadException>(() => TestRig.Load(json));

        Assert.Contains("missing bone 'barrel'", error.Message, StringComparison.Ordinal);
        Assert.Contains("keys missing slot 'flash'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_member_is_refused()
    {
        // The added member is valid JSON, so only a check for unknown names can refuse it; a
        // misspelt setting is therefore reported, not ignored.
        var json = ReplaceFirst(TestRig.Json, "\"defaultMix\": 0.25", "\"defaultMix\": 0.25, \"defaultBlend\": 1");

        var error = Assert.Throws<AssetLoadException>(() => TestRig.Load(json));

        Assert.Contains("defaultBlend", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Later matches stay as they are: replacing "b" by "x" in "abcb" gives "axcb". The original
    /// must occur in the text, because an index of -1 makes the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string original, string replacement)
    {
        var index = text.IndexOf(original, StringComparison.Ordinal);
        return text[..index] + replacement + text[(index + original.Length)..];
    }
}
