using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>A stretch of text in one style; a null colour or size means the text component's own.</summary>
public readonly record struct RichTextRun(string Text, Color? Color, float? Size);
