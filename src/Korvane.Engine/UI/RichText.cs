/*
 * Turns tagged text into a flat list of styled runs in one pass from left to right. Parse keeps
 * one stack of open colours and one of open sizes, so the two kinds of tag may overlap, and the
 * innermost open value of each applies. TryReadTag only recognises a tag; Parse decides whether a
 * closing tag has anything to close. Flush turns the text gathered so far into a run, and has to
 * run before a stack changes.
 */
using System.Globalization;
using System.Text;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// Reads the colour and size tags of UI text: <c>&lt;color=name&gt;</c>, <c>&lt;color=#rrggbb&gt;</c>,
/// <c>&lt;color=#rrggbbaa&gt;</c> and <c>&lt;size=N&gt;</c> (N in canvas units), closed by
/// <c>&lt;/color&gt;</c> and <c>&lt;/size&gt;</c>; tags nest. Anything that is not a well-formed
/// tag (an unknown colour, a closing tag with nothing open, a lone '&lt;') stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookups ignore case, so "Red" and "RED" find the same entry.
    /// </summary>
    private static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new Color(255, 255, 255),
        ["black"] = new Color(0, 0, 0),
        ["red"] = new Color(255, 0, 0),
        ["orange"] = new Color(255, 165, 0),
        ["yellow"] = new Color(255, 255, 0),
        ["green"] = new Color(0, 128, 0),
        ["lightblue"] = new Color(173, 216, 230),
        ["blue"] = new Color(0, 0, 255),
        ["cyan"] = new Color(0, 255, 255),
        ["magenta"] = new Color(255, 0, 255),
        ["purple"] = new Color(128, 0, 128),
        ["grey"] = new Color(128, 128, 128),
        ["gray"] = new Color(128, 128, 128),
    };

    private enum TagKind
    {
        OpenColor,
        CloseColor,
        OpenSize,
        CloseSize,
    }

    public static IReadOnlyList<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>A colour name of the tags or a #rrggbb / #rrggbbaa value.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        ArgumentNullException.ThrowIfNull(value);
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value.AsSpan(1);
            // The length test keeps the value within 32 bits, and AllowHexSpecifier on its own
            // admits no sign or surrounding spaces.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Six digits get an opaque alpha byte, so both forms unpack alike: #ff8000 becomes
                // 0xFF8000FF, giving 255, 128, 0, 255.
                bits = (bits << 8) | 0xFF;
            }

            color = new Color((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }

        return namedColors.TryGetValue(value, out color);
    }

    /// <summary>
    /// Clears and fills the caller's list, so a caller that parses repeatedly can reuse it.
    /// </summary>
    internal static void Parse(string text, List<RichTextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        runs.Clear();
        var colors = new List<Color>();
        var sizes = new List<float>();
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            // A closing tag counts only if its own stack has an entry; this also guards the
            // RemoveAt calls below against an empty list.
            if (text[i] == '<' && TryReadTag(text, i, out var end, out var kind, out var color, out var size)
                && (kind is TagKind.OpenColor or TagKind.OpenSize || (kind == TagKind.CloseColor ? colors.Count : sizes.Count) > 0))
            {
                // The gathered text was read under the old style, so it is stored before the tag
                // alters a stack.
                Flush(runs, current, colors, sizes);
                switch (kind)
                {
                    case TagKind.OpenColor:
                        colors.Add(color);
                        break;
                    case TagKind.CloseColor:
                        colors.RemoveAt(colors.Count - 1);
                        break;
                    case TagKind.OpenSize:
                        sizes.Add(size);
                        break;
                    case TagKind.CloseSize:
                        sizes.RemoveAt(sizes.Count - 1);
                        break;
                }

                i = end + 1;
                continue;
            }

            // Only this one character becomes literal, so in "a < b <color=red>" the scan still
            // reaches the real tag after the lone '<'.
            current.Append(text[i]);
            i++;
        }

        Flush(runs, current, colors, sizes);
    }

    private static void Flush(List<RichTextRun> runs, StringBuilder current, List<Color> colors, List<float> sizes)
    {
        if (current.Length == 0)
        {
            return;
        }

        Color? color = colors.Count > 0 ? colors[^1] : null;
        float? size = sizes.Count > 0 ? sizes[^1] : null;
        // Joins neighbours of equal style, so "a<color=red></color>b" gives the single run "ab".
        if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Size == size)
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + current };
        }
        else
        {
            runs.Add(new RichTextRun(current.ToString(), color, size));
        }

        current.Clear();
    }

    private static bool TryReadTag(string text, int start, out int end, out TagKind kind, out Color color, out float size)
    {
        kind = default;
        color = default;
        size = 0f;
        // Takes the first '>' after start; the out values mean something only when the method
        // returns true.
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.CloseColor;
            return true;
        }

        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.CloseSize;
            return true;
        }

        var equals = body.IndexOf('=');
        if (equals < 0)
        {
            return false;
        }

        var name = body[..equals].Trim();
        var value = body[(equals + 1)..].Trim();
        // Strips one pair of matching quotes, so "red" and 'red' work as values; the length test
        // keeps a single quote character from matching itself.
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.OpenColor;
            return TryParseColor(value.ToString(), out color);
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.OpenSize;
            // The invariant culture keeps '.' as the decimal point on every machine. NaN fails the
            // comparison with zero, and infinity fails IsFinite.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size);
        }

        return false;
    }
}
