using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>One recorded draw call (a value, so recording a frame allocates nothing per call). Only the members that apply to its kind are set.</summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, Color Color, Rect Bounds = default, string? Text = null, float Size = 0f, Vector2 From = default, Vector2 To = default, bool InWorldPass = false);
