namespace Korvane.Engine.Core;

/// <summary>An engine module ticked once per frame at its <see cref="FramePhase"/>.</summary>
public interface IFrameSystem
{
    void Tick();
}
