/*
 * Holds the parsed form of a skeleton: plain records filled from JSON, and shape records that turn
 * themselves into attachments. SkeletonModel parses a shape's colour with ParseColor and hands the
 * result to Build, which returns a circle, line or polygon attachment; ellipses and boxes become
 * polygons here. Bad colours and bad polygon, ellipse or box values are raised as FormatException,
 * which SkeletonModel collects as problems. The plain records check nothing themselves:
 * SkeletonModel tests their names, references and ranges, and replaces null lists with empty ones.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

// The skeleton file's JSON shape, read by the asset database into SkeletonData's fields and turned
// into the runtime model once. Keys are the field names as written; unknown keys are refused.

internal sealed class BoneRecord
{
    [JsonInclude]
    internal string name = string.Empty;

    /// <summary>
    /// Null marks the root, which must be the first bone. Other bones must name one that stands
    /// earlier in the list, so that parents come before their children.
    /// </summary>
    [JsonInclude]
    internal string? parent;

    [JsonInclude]
    internal float x;

    [JsonInclude]
    internal float y;

    [JsonInclude]
    internal float rotation;

    /// <summary>
    /// Starts at 1, not 0, so a bone that leaves the key out keeps its size instead of collapsing
    /// to a point.
    /// </summary>
    [JsonInclude]
    internal float scaleX = 1f;

    [JsonInclude]
    internal float scaleY = 1f;

    [JsonInclude]
    internal float length;
}

internal sealed class SlotRecord
{
    [JsonInclude]
    internal string name = string.Empty;

    [JsonInclude]
    internal string bone = string.Empty;

    /// <summary>
    /// Name of the attachment the slot starts with; BuildSlots turns a blank name into null.
    /// </summary>
    [JsonInclude]
    internal string? attachment;

    [JsonInclude]
    internal string color = "#ffffff";
}

internal sealed class SkinRecord
{
    [JsonInclude]
    internal string name = string.Empty;

    [JsonInclude]
    internal List<ShapeRecord> attachments = new();
}

/// <summary>
/// The $type value picks the subclass to create. The base is abstract, so an entry needs one of
/// these five names, and a new shape needs its own line here before it can be read.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(CircleShapeRecord), "circle")]
[JsonDerivedType(typeof(EllipseShapeRecord), "ellipse")]
[JsonDerivedType(typeof(BoxShapeRecord), "box")]
[JsonDerivedType(typeof(PolygonShapeRecord), "polygon")]
[JsonDerivedType(typeof(LineShapeRecord), "line")]
internal abstract class ShapeRecord
{
    [JsonInclude]
    internal string slot = string.Empty;

    [JsonInclude]
    internal string name = string.Empty;

    [JsonInclude]
    internal string color = "#ffffff";

    internal abstract Attachment Build(Color parsedColor);

    /// <summary>
    /// Reads the digits as one number laid out as red, green, blue, alpha from the top byte down.
    /// The text must not be null; SkeletonModel.TryParseColor puts white in its place before
    /// calling.
    /// </summary>
    internal static Color ParseColor(string text)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{text}' is not a colour; write #rrggbb or #rrggbbaa.");
        }

        if (hex.Length == 6)
        {
            // Six digits carry no alpha, so the value moves up one byte and alpha becomes 255:
            // ff8000 turns into ff8000ff, which splits into 255, 128, 0 and 255.
            value = (value << 8) | 0xFF;
        }

        return new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>
    /// Turns a point about the origin, counter-clockwise with y up for positive degrees: (1, 0) by
    /// 90 gives (0, 1). Callers rotate first and add the shape's centre afterwards, otherwise the
    /// shape would swing around the bone's origin.
    /// </summary>
    protected static Vector2 Rotate(Vector2 point, float degrees)
    {
        if (degrees == 0f)
        {
            return point;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((point.X * cos) - (point.Y * sin), (point.X * sin) + (point.Y * cos));
    }
}

internal sealed class CircleShapeRecord : ShapeRecord
{
    [JsonInclude]
    internal float x;

    [JsonInclude]
    internal float y;

    [JsonInclude]
    internal float radius;

    internal override Attachment Build(Color parsedColor) => new CircleAttachment(name, parsedColor, new Vector2(x, y), radius);
}

internal sealed class EllipseShapeRecord : ShapeRecord
{
    /// <summary>
    /// Points around the ellipse, about 12.9 degrees apart. They go into one PolygonAttachment, so
    /// the number must stay within PolygonAttachment.MaximumPoints.
    /// </summary>
    private const int Segments = 28;

    [JsonInclude]
    internal float x;

    [JsonInclude]
    internal float y;

    [JsonInclude]
    internal float radiusX;

    [JsonInclude]
    internal float radiusY;

    [JsonInclude]
    internal float rotation;

    internal override Attachment Build(Color parsedColor)
    {
        if (radiusX <= 0f || radiusY <= 0f)
        {
            throw new FormatException($"Ellipse '{name}' needs positive radii.");
        }

        Span<Vector2> points = stackalloc Vector2[Segments];
        for (var i = 0; i < Segments; i++)
        {
            // The index stops at 27, so the last point lies one step before the first and the
            // start is not repeated. The radii are applied before the rotation, which keeps them
            // along the ellipse's own axes.
            var angle = i * (2f * MathF.PI / Segments);
            points[i] = new Vector2(x, y) + Rotate(new Vector2(MathF.Cos(angle) * radiusX, MathF.Sin(angle) * radiusY), rotation);
        }

        return new PolygonAttachment(name, parsedColor, points);
    }
}

internal sealed class BoxShapeRecord : ShapeRecord
{
    /// <summary>
    /// Steps per quarter circle. Both ends of the arc are included, so 4 steps give 5 points a
    /// corner and 20 for the box.
    /// </summary>
    private const int CornerSegments = 4;

    [JsonInclude]
    internal float x;

    [JsonInclude]
    internal float y;

    [JsonInclude]
    internal float width;

    [JsonInclude]
    internal float height;

    /// <summary>Corner radius; half the smaller side makes a capsule.</summary>
    [JsonInclude]
    internal float radius;

    [JsonInclude]
    internal float rotation;

    internal override Attachment Build(Color parsedColor)
    {
        if (width <= 0f || height <= 0f)
        {
            throw new FormatException($"Box '{name}' needs a positive width and height.");
        }

        var halfWidth = width / 2f;
        var halfHeight = height / 2f;
        // A radius beyond half the smaller side would make the corner arcs overlap, so it is cut
        // back: a 2 by 1 box with radius 5 gets 0.5. A negative radius becomes 0. The size check
        // above must come first, because Clamp throws when its upper limit is below the lower one.
        var corner = Math.Clamp(radius, 0f, MathF.Min(halfWidth, halfHeight));
        var center = new Vector2(x, y);
        // Without a radius the five points of each arc would fall on the same spot, so the plain
        // box is built from its four corners.
        if (corner <= 0f)
        {
            Span<Vector2> square = stackalloc Vector2[4];
            square[0] = center + Rotate(new Vector2(-halfWidth, -halfHeight), rotation);
            square[1] = center + Rotate(new Vector2(halfWidth, -halfHeight), rotation);
            square[2] = center + Rotate(new Vector2(halfWidth, halfHeight), rotation);
            square[3] = center + Rotate(new Vector2(-halfWidth, halfHeight), rotation);
            return new PolygonAttachment(name, parsedColor, square);
        }

        // Counter-clockwise from the bottom-right corner, each corner a quarter circle.
        Span<Vector2> points = stackalloc Vector2[4 * (CornerSegments + 1)];
        var count = 0;
        // Arc centres, pulled in from the corners by the radius. Their order must match the start
        // angles in the loop below.
        Span<Vector2> centers = stackalloc Vector2[]
        {
            new(halfWidth - corner, -halfHeight + corner),
            new(halfWidth - corner, halfHeight - corner),
            new(-halfWidth + corner, halfHeight - corner),
            new(-halfWidth + corner, -halfHeight + corner),
        };
        for (var c = 0; c < 4; c++)
        {
            // Start angles are -90, 0, 90 and 180 degrees for c from 0 to 3. The bottom-right arc
            // thus runs from straight down to straight right, and the next one carries on from
            // there; the gap between two arcs is the box's straight side.
            var start = (c - 1) * MathF.PI / 2f;
            for (var s = 0; s <= CornerSegments; s++)
            {
                var angle = start + (s * (MathF.PI / 2f) / CornerSegments);
                var local = centers[c] + new Vector2(MathF.Cos(angle) * corner, MathF.Sin(angle) * corner);
                points[count++] = center + Rotate(local, rotation);
            }
        }

        return new PolygonAttachment(name, parsedColor, points[..count]);
    }
}

internal sealed class PolygonShapeRecord : ShapeRecord
{
    /// <summary>Flat x, y pairs, in order around the edge.</summary>
    [JsonInclude]
    internal float[] points = Array.Empty<float>();

    internal override Attachment Build(Color parsedColor)
    {
        // Checked before halving, since integer division would silently drop a lone last number.
        if (points.Length % 2 != 0)
        {
            throw new FormatException($"Polygon '{name}' needs x, y pairs.");
        }

        var vertices = new Vector2[points.Length / 2];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector2(points[i * 2], points[(i * 2) + 1]);
        }

        if (!IsConvex(vertices))
        {
            throw new FormatException($"Polygon '{name}' is not convex; split it into convex parts.");
        }

        return new PolygonAttachment(name, parsedColor, vertices);
    }

    /// <summary>
    /// Compares the turn direction at each corner by the sign of the cross product of its two
    /// edges, wrapping past the end. The square (0,0), (1,0), (1,1), (0,1) gives 1 four times and
    /// passes; listed in reverse it gives -1 four times and passes too. A dent turns the other way
    /// and fails.
    /// </summary>
    private static bool IsConvex(Vector2[] vertices)
    {
        var sign = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            var c = vertices[(i + 2) % vertices.Length];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            // A corner this flat comes from points in a straight line or from repeated neighbours.
            // Its sign would be rounding noise, so it has no vote.
            if (MathF.Abs(cross) < 1e-7f)
            {
                continue;
            }

            var current = cross > 0f ? 1 : -1;
            if (sign != 0 && current != sign)
            {
                return false;
            }

            sign = current;
        }

        // Still 0 when no corner turned, as with an empty list, two points or points all on one
        // line; such input is refused because it encloses no area.
        return sign != 0;
    }
}

internal sealed class LineShapeRecord : ShapeRecord
{
    [JsonInclude]
    internal float x1;

    [JsonInclude]
    internal float y1;

    [JsonInclude]
    internal float x2;

    [JsonInclude]
    internal float y2;

    [JsonInclude]
    internal float thickness = 0.04f;

    internal override Attachment Build(Color parsedColor) =>
        new LineAttachment(name, parsedColor, new Vector2(x1, y1), new Vector2(x2, y2), thickness);
}

internal sealed class AnimationRecord
{
    [JsonInclude]
    internal string name = string.Empty;

    /// <summary>
    /// Must be finite and above 0. Bone and attachment keys may not lie after it, and events must
    /// fall within 0 to this value, both ends included.
    /// </summary>
    [JsonInclude]
    internal float duration;

    [JsonInclude]
    internal List<BoneKeysRecord> bones = new();

    [JsonInclude]
    internal List<AttachmentKeysRecord> attachments = new();

    [JsonInclude]
    internal List<EventRecord> events = new();
}

internal sealed class BoneKeysRecord
{
    [JsonInclude]
    internal string bone = string.Empty;

    /// <summary>"linear" (default), "stepped" or "smooth", for all of this bone's keys.</summary>
    [JsonInclude]
    internal string curve = "linear";

    /// <summary>[time, degrees] keys.</summary>
    [JsonInclude]
    internal float[][]? rotate;

    /// <summary>[time, x, y] keys.</summary>
    [JsonInclude]
    internal float[][]? translate;

    /// <summary>[time, scaleX, scaleY] keys.</summary>
    [JsonInclude]
    internal float[][]? scale;
}

internal sealed class AttachmentKeysRecord
{
    [JsonInclude]
    internal string slot = string.Empty;

    [JsonInclude]
    internal List<AttachmentKeyRecord> keys = new();
}

internal sealed class AttachmentKeyRecord
{
    [JsonInclude]
    internal float time;

    /// <summary>The attachment to show from this time; absent hides the slot.</summary>
    [JsonInclude]
    internal string? name;
}

internal sealed class EventRecord
{
    [JsonInclude]
    internal float time;

    [JsonInclude]
    internal string name = string.Empty;
}

/// <summary>
/// Blend duration for one direction: a mix from A to B says nothing about B to A, which needs its
/// own record.
/// </summary>
internal sealed class MixRecord
{
    [JsonInclude]
    internal string from = string.Empty;

    [JsonInclude]
    internal string to = string.Empty;

    [JsonInclude]
    internal float duration;
}
