using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>One drawn piece of a text: X from the rectangle's left edge, Top down from its top edge, in local units.</summary>
internal readonly record struct TextSegment(string Text, float X, float Top, float Size, Color? Color);
