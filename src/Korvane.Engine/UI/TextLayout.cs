/*
 * Lays out text as positioned segments and caches the result against the inputs of the last
 * Update. Build splits each run into words and stretches of spaces, and Append places them on the
 * current line at penX. EndLine then trims, aligns and positions that line, and StartLine resets
 * the line state for the next one. Vertical alignment comes last, because it needs the height of
 * the whole block.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// Breaks a text into drawn segments and remembers them until an input changes, so a text that
/// stays the same costs no measuring and no allocation per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextSegment> segments = new();
    private readonly List<RichTextRun> runs = new();
    private IRenderer? renderer;
    private string? text;
    private float fontSize;
    private bool wrap;
    private bool rich;
    private float lineSpacing;
    private UiAlignment alignment;
    private System.Numerics.Vector2 size;
    private float pixelsPerUnit;

    // Line state while building.
    private int lineStart;
    private float penX;
    /// <summary>
    /// Width up to the end of the last word; trailing spaces move penX but not this.
    /// </summary>
    private float lineWidth;
    private float lineSize;
    private float lineTop;
    /// <summary>
    /// True until a word is placed; spaces alone leave it true.
    /// </summary>
    private bool lineEmpty;
    private bool afterWrap;
    private float alignX;

    /// <summary>
    /// Returns the live internal list, which the next rebuild clears and refills, so callers should
    /// read it before calling again.
    /// </summary>
    public IReadOnlyList<TextSegment> Update(IRenderer target, string value, float baseSize, bool wrapLines, bool richText, float spacing, UiAlignment align, System.Numerics.Vector2 area, float scale)
    {
        // Text is compared by content, so an equal string in another instance still hits the
        // cache. The renderer is part of the key because the widths come from it.
        if (ReferenceEquals(renderer, target) && string.Equals(text, value, StringComparison.Ordinal) && fontSize == baseSize && wrap == wrapLines
            && rich == richText && lineSpacing == spacing && alignment == align && size == area && pixelsPerUnit == scale)
        {
            return segments;
        }

        renderer = target;
        text = value;
        fontSize = baseSize;
        wrap = wrapLines;
        rich = richText;
        lineSpacing = spacing;
        alignment = align;
        size = area;
        pixelsPerUnit = scale;
        Build();
        return segments;
    }

    private void Build()
    {
        segments.Clear();
        runs.Clear();
        if (rich)
        {
            RichText.Parse(text!, runs);
        }
        else
        {
            runs.Add(new RichTextRun(text!, null, null));
        }

        var factors = AlignmentFactors.Of(alignment);
        alignX = factors.X;
        lineStart = 0;
        lineTop = 0f;
        StartLine();
        var lastSize = fontSize;
        foreach (var run in runs)
        {
            var runSize = run.Size ?? fontSize;
            lastSize = runSize;
            var s = run.Text;
            var pos = 0;
            while (pos < s.Length)
            {
                var ch = s[pos];
                if (ch == '\n')
                {
                    EndLine(runSize);
                    afterWrap = false;
                    pos++;
                    continue;
                }

                // Skipped, so "\r\n" makes one break and the character never reaches measuring or
                // drawing.
                if (ch == '\r')
                {
                    pos++;
                    continue;
                }

                var end = pos;
                var isSpace = ch is ' ' or '\t';
                while (end < s.Length && s[end] != '\n' && s[end] != '\r' && (s[end] is ' ' or '\t') == isSpace)
                {
                    end++;
                }

                var piece = s[pos..end];
                pos = end;
                if (isSpace)
                {
                    if (!(lineEmpty && afterWrap))
                    {
                        Append(piece, runSize, run.Color, true);
                    }

                    continue;
                }

                // The lineEmpty test lets a word wider than the area stay on its own line instead
                // of breaking forever. With width 100 and penX 80, a word 30 wide reaches 110 and
                // moves down.
                if (wrap && !lineEmpty && penX + Measure(piece, runSize) > size.X + 0.01f)
                {
                    EndLine(runSize);
                    afterWrap = true;
                }

                Append(piece, runSize, run.Color, false);
            }
        }

        // A trailing newline counts as one more line: "a\n" at size 32 and spacing 1 ends with
        // lineTop 64. Empty text adds no line.
        if (!lineEmpty || segments.Count > lineStart || lineTop > 0f)
        {
            EndLine(lastSize);
        }

        // A factor of 0 leaves the block at the top and 1 puts it at the bottom; a block of 64 in
        // a height of 100 at 0.5 moves down 18. A block taller than the area gives a negative
        // offset.
        var offset = (size.Y - lineTop) * factors.Y;
        for (var i = 0; i < segments.Count; i++)
        {
            segments[i] = segments[i] with { Top = segments[i].Top + offset };
        }
    }

    private void StartLine()
    {
        lineStart = segments.Count;
        penX = 0f;
        lineWidth = 0f;
        lineSize = 0f;
        lineEmpty = true;
    }

    private void Append(string piece, float pieceSize, Color? color, bool isSpace)
    {
        var last = segments.Count - 1;
        // The lineStart test prevents joining onto the previous line, which is already positioned.
        if (last >= lineStart && segments[last].Size == pieceSize && segments[last].Color == color)
        {
            var merged = segments[last].Text + piece;
            segments[last] = segments[last] with { Text = merged };
            // Measures the joined text afresh, since its width need not equal the sum of its
            // pieces.
            penX = segments[last].X + Measure(merged, pieceSize);
        }
        else
        {
            segments.Add(new TextSegment(piece, penX, 0f, pieceSize, color));
            penX += Measure(piece, pieceSize);
        }

        lineSize = Math.Max(lineSize, pieceSize);
        if (!isSpace)
        {
            lineWidth = penX;
            lineEmpty = false;
        }
    }

    private void EndLine(float emptyLineSize)
    {
        // Nothing was appended, so a blank line takes the size of the run that ended it.
        if (lineSize <= 0f)
        {
            lineSize = emptyLineSize;
        }

        // Spaces before a break are not drawn.
        while (segments.Count > lineStart)
        {
            var last = segments[^1];
            var trimmed = last.Text.TrimEnd(' ', '\t');
            if (trimmed.Length > 0)
            {
                segments[^1] = last with { Text = trimmed };
                break;
            }

            segments.RemoveAt(segments.Count - 1);
        }

        // Uses lineWidth, so trimmed spaces do not push right-aligned or centred text off its
        // place.
        var shift = (size.X - lineWidth) * alignX;
        for (var i = lineStart; i < segments.Count; i++)
        {
            var segment = segments[i];
            // Smaller segments drop to the shared bottom edge: size 32 on a line of size 48 starts
            // 16 lower.
            segments[i] = segment with { X = segment.X + shift, Top = lineTop + (lineSize - segment.Size) };
        }

        lineTop += lineSize * lineSpacing;
        StartLine();
    }

    /// <summary>
    /// Measures at the pixel size and converts back to units: at scale 1.5, size 32 is measured at
    /// 48, and 120 pixels become 80 units. The scale must be above zero, which Text.Draw checks
    /// first.
    /// </summary>
    private float Measure(string piece, float pieceSize) => renderer!.MeasureText(piece, pieceSize * pixelsPerUnit).X / pixelsPerUnit;
}
