/*
 * Checks how RichText.Parse turns color and size tags into a flat list of runs. Each case pairs an
 * input with the exact runs expected, in order, where a null colour or size means that no tag sets
 * it. The cases cover accepted values, nesting, tags left open and tags that must stay in the text
 * as written.
 */
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Tags nest like a stack, and colour and size are tracked apart: in the nested case "d"
    /// returns to green after the grey tag closes, "e" keeps only size 20 and "f" has neither. A
    /// tag left open lasts to the end. Unknown names, five hex digits, a size of 0 or a word, and
    /// closing tags with nothing open stay literal and do not split the run. A pair with nothing
    /// inside gives no run.
    /// </summary>
    public static TheoryData<string, RichTextRun[]> Cases => new()
    {
        { "plain", new[] { new RichTextRun("plain", null, null) } },
        { "<color=red>Hot</color> cold", new[] { new RichTextRun("Hot", new Color(255, 0, 0), null), new RichTextRun(" cold", null, null) } },
        { "<color=lightblue>Kinetic </color>: 25%", new[] { new RichTextRun("Kinetic ", new Color(173, 216, 230), null), new RichTextRun(": 25%", null, null) } },
        { "<color=#ff8800>x</color>", new[] { new RichTextRun("x", new Color(255, 136, 0), null) } },
        { "<color=#11223344>x</color>", new[] { new RichTextRun("x", new Color(0x11, 0x22, 0x33, 0x44), null) } },
        { "<color=\"yellow\">y</color>", new[] { new RichTextRun("y", new Color(255, 255, 0), null) } },
        { "<size=38>Resistance</size>\nrest", new[] { new RichTextRun("Resistance", null, 38f), new RichTextRun("\nrest", null, null) } },
        {
            "<size=20>a<color=green>b<color=grey>c</color>d</color>e</size>f",
            new[]
            {
                new RichTextRun("a", null, 20f), new RichTextRun("b", new Color(0, 128, 0), 20f), new RichTextRun("c", new Color(128, 128, 128), 20f),
                new RichTextRun("d", new Color(0, 128, 0), 20f), new RichTextRun("e", null, 20f), new RichTextRun("f", null, null),
            }
        },
        { "<color=orange>o</color><color=white>w</color>", new[] { new RichTextRun("o", new Color(255, 165, 0), null), new RichTextRun("w", Color.White, null) } },
        { "open <size=12>to the end", new[] { new RichTextRun("open ", null, null), new RichTextRun("to the end", null, 12f) } },
        { "<color=chartreuse>x</color>", new[] { new RichTextRun("<color=chartreuse>x</color>", null, null) } },
        { "a < b</size> <b>", new[] { new RichTextRun("a < b</size> <b>", null, null) } },
        { "<size=0>x</size><size=big>y", new[] { new RichTextRun("<size=0>x</size><size=big>y", null, null) } },
        { "<color=#12345>x", new[] { new RichTextRun("<color=#12345>x", null, null) } },
        { "<color=red></color>", Array.Empty<RichTextRun>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_split_text_into_styled_runs(string text, RichTextRun[] expected) => Assert.Equal(expected, RichText.Parse(text));
}
