using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Marks Start and Update in a journal, to show where trigger callbacks fall in the frame.</summary>
public sealed class FrameMarker : Component
{
    public List<string> Lines { get; set; } = new();

    protected internal override void Start() => Lines.Add($"{Name} start");

    protected internal override void Update() => Lines.Add($"{Name} update");
}
